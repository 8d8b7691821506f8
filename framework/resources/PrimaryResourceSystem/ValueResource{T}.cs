using Zandel.Framework.GenericEventSystem;
using Zandel.Framework.ResourceCore;

namespace Zandel.Framework.PrimaryResourceSystem;

/// <summary>
/// A shared, storable resource of 1 value. Every set raises <see cref="OnChangeValue"/>,
/// also when nothing changed, so that listeners can treat a set as a refresh.
/// </summary>
public abstract class ValueResource<T> : StorableResource, IValue<T>, IMultipleEvent
{
    public readonly CustomEvent<T> OnChangeValue = new();

    /// <summary>Save (0), Load (1), then SetValue (2).</summary>
    public override void AddActions(ActionList list)
    {
        base.AddActions(list);
        list.Add(new CustomAction<T>(SetValue));
    }

    public void SetValue(T value)
    {
        SetValueInternal(value);
        OnChangeValue.Invoke(value);
    }

    /// <summary>OnChangeValue (0).</summary>
    public virtual void AddEvents(EventList list) => list.Add(OnChangeValue);

    public abstract T GetValue();

    protected abstract void SetValueInternal(T value);
}
