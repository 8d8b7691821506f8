/*
 * Supplies the base pool's creation step by instantiating a template, and names each item when it
 * is taken, not when it is made.
 */
using Tetherfall.Platform.Core;

namespace Zandel.Framework.Collections;

/// <summary>A pool that makes its items as copies of an object template.</summary>
public class TemplateObjectPool<T> : BaseObjectPool<T> where T : EngineObject
{
    protected T? m_Template;
    protected string m_InitialName;
    public bool m_WorldTransformStays;

    public TemplateObjectPool(int capacity, T? template, string initialName)
        : base(capacity)
    {
        m_Template = template;
        m_InitialName = initialName ?? "";
    }

    public TemplateObjectPool(IEnumerable<T> initialItems, T? template, string initialName)
        : base(initialItems)
    {
        m_Template = template;
        m_InitialName = initialName ?? "";
    }

    protected override T CreateObject()
    {
        // Reached only when the stack is empty or being filled by count, so a pool with items
        // waiting can hand them out without a template.
        if (!m_Template.Alive())
        {
            throw new InvalidOperationException($"The template of the pool of {typeof(T).Name} is missing; assign it before taking items from the pool.");
        }

        return EngineObject.Instantiate(m_Template, null, m_WorldTransformStays);
    }

    protected override void DoOnGetObject(T item)
    {
        // An empty initial name leaves the item's own name alone.
        if (!string.IsNullOrEmpty(m_InitialName))
        {
            item.Name = m_InitialName;
        }
    }
}
