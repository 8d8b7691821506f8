using Tetherfall.Platform.Core;

namespace Zandel.Framework.Collections;

/// <summary>
/// A component that owns a pool of copies of a component template: by default items wait deactivated
/// under this object, and taken items are activated, detached and named like the template.
/// </summary>
public abstract class ComponentPoolComponent<T> : Behaviour where T : Component
{
    [Stored]
    protected T? m_Template;

    [Stored]
    protected int m_Capacity = 20;

    [Stored]
    protected int m_InitialFill = 5;

    protected ComponentPool<T>? m_Pool;

    protected virtual bool ControlActivation => true;

    protected virtual Transform PoolParent => Transform;

    protected override void OnCreate()
    {
        m_Pool = new ComponentPool<T>(m_Capacity, m_Template, m_Template.Alive() ? m_Template.SceneObject.Name : "", ControlActivation, PoolParent)
        {
            m_WorldTransformStays = true,
        };
        m_Pool.FillPool(m_InitialFill);
    }

    public virtual T GetObject() => Pool.GetObject();

    public virtual void PoolObject(T component) => Pool.PoolObject(component);

    public virtual void FillPool(IEnumerable<T> components) => Pool.FillPool(components);

    private ComponentPool<T> Pool => m_Pool ?? throw new InvalidOperationException($"{GetType().Name} on {Name} has not been created yet.");
}
