/*
 * Adds two steps to the template pool it extends: a plugin that readies items, and a parent that
 * holds them while they wait. Both hooks run from the base pool's GetObject and PoolObject, so
 * taking an item names, initializes and detaches it, while returning one finalizes it and then
 * parents it. A null plugin or a null parent skips its step.
 */
using Tetherfall.Platform.Core;
using Zandel.Framework.Collections.Plugins;

namespace Zandel.Framework.Collections;

/// <summary>A pool of components that parents returned items under a pool parent and lets a plugin (de)activate them.</summary>
public class ComponentPool<T> : TemplateObjectPool<T> where T : Component
{
    protected Transform? m_PoolParent;
    protected IComponentPoolPlugin<T>? m_Plugin;

    public ComponentPool(int capacity, T? template, string initialName, bool controlActivation, Transform? poolParent)
        : base(capacity, template, initialName)
    {
        m_PoolParent = poolParent;
        m_Plugin = controlActivation ? ActivationPlugin<T>.Instance : null;
    }

    /// <summary>
    /// The initial items skip the return hook, so they are neither finalized nor moved under the
    /// pool parent until they are first returned.
    /// </summary>
    public ComponentPool(IEnumerable<T> initialItems, T? template, string initialName, bool controlActivation, Transform? poolParent)
        : base(initialItems, template, initialName)
    {
        m_PoolParent = poolParent;
        m_Plugin = controlActivation ? ActivationPlugin<T>.Instance : null;
    }

    public ComponentPool(int capacity, T? template, IComponentPoolPlugin<T>? plugin, string initialName, Transform? poolParent)
        : base(capacity, template, initialName)
    {
        m_PoolParent = poolParent;
        m_Plugin = plugin;
    }

    public ComponentPool(IEnumerable<T> initialItems, T? template, IComponentPoolPlugin<T>? plugin, string initialName, Transform? poolParent)
        : base(initialItems, template, initialName)
    {
        m_PoolParent = poolParent;
        m_Plugin = plugin;
    }

    protected override void DoOnGetObject(T item)
    {
        base.DoOnGetObject(item);
        m_Plugin?.InitializeItem(item);
        // A newly made item starts without a parent, and one moved elsewhere keeps its place; only
        // an item still under the pool parent is detached.
        if (m_PoolParent is not null && ReferenceEquals(item.Transform.Parent, m_PoolParent))
        {
            item.Transform.SetParent(null, m_WorldTransformStays);
        }
    }

    protected override void DoOnPoolObject(T item)
    {
        m_Plugin?.FinalizeItem(item);
        if (m_PoolParent is not null)
        {
            item.Transform.SetParent(m_PoolParent, m_WorldTransformStays);
        }
    }
}
