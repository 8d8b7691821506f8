using Zandel.Framework.GenericEventSystem;
using Zandel.Framework.ResourceCore;

namespace Zandel.Framework.PrimaryResourceSystem;

/// <summary>
/// A shared, storable resource of 6 values. Every set raises <see cref="OnChangeValue"/>,
/// also when nothing changed, so that listeners can treat a set as a refresh.
/// </summary>
public abstract class ValueResource<T1, T2, T3, T4, T5, T6> : StorableResource, IValue<T1, T2, T3, T4, T5, T6>, IMultipleEvent
{
    public readonly CustomEvent<T1, T2, T3, T4, T5, T6> OnChangeValue = new();

    /// <summary>Save (0), Load (1), then SetValue (2).</summary>
    public override void AddActions(ActionList list)
    {
        base.AddActions(list);
        list.Add(new CustomAction<T1, T2, T3, T4, T5, T6>(SetValue));
    }

    public void SetValue(T1 value1, T2 value2, T3 value3, T4 value4, T5 value5, T6 value6)
    {
        SetValueInternal(value1, value2, value3, value4, value5, value6);
        OnChangeValue.Invoke(value1, value2, value3, value4, value5, value6);
    }

    /// <summary>OnChangeValue (0).</summary>
    public virtual void AddEvents(EventList list) => list.Add(OnChangeValue);

    public abstract void GetValue(out T1 value1, out T2 value2, out T3 value3, out T4 value4, out T5 value5, out T6 value6);

    protected abstract void SetValueInternal(T1 value1, T2 value2, T3 value3, T4 value4, T5 value5, T6 value6);
}
