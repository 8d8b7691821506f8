using Tetherfall.Platform.Core;

namespace Zandel.Framework.RuntimeValueDistinguishing;

/// <summary>
/// A designer value that is also the live value: setting it at run time changes the shared record in
/// memory, and the next run starts again from the designer's value (then from the store, if stored).
/// </summary>
[Serializable]
public class RuntimeDistinguishable<T>
{
    public const int InitialValueId = 0;
    public const int CurrentValueId = 1;

    [Stored]
    protected T m_InitialValue = default!;

    // Kept for the record's stored form; nothing reads it while the game runs.
    [Stored]
    protected T m_CurrentValue = default!;

    public RuntimeDistinguishable()
    {
    }

    public RuntimeDistinguishable(T value)
    {
        m_InitialValue = value;
    }

    public virtual T Value
    {
        get => m_InitialValue;
        set => m_InitialValue = value;
    }

    protected virtual bool DeepCopyOnInitialize => false;

    public virtual void Initialize()
    {
    }
}
