using Tetherfall.Platform.Core;
using Zandel.Framework.RuntimeValueDistinguishing;

namespace Zandel.Framework.PrimaryResourceSystem;

/// <summary>
/// A shared single value kept in the preference store under the resource's key. The value types differ
/// only in how they are written to and read from the store.
/// </summary>
public abstract class StoredValueResource<T, TValue> : ValueResource<T>
    where TValue : RuntimeDistinguishable<T>, new()
{
    [Stored]
    private TValue m_Value = new();

    public override T GetValue() => m_Value.Value;

    protected override void SetValueInternal(T value) => m_Value.Value = value;

    /// <summary>Raises <see cref="ValueResource{T}.OnChangeValue"/> once with the start value.</summary>
    public override void Initialize()
    {
        base.Initialize();
        m_Value.Initialize();
        SetValue(m_Value.Value);
    }

    public override void Save()
    {
        if (TryGetSaveKey(out var key))
        {
            Write(key, GetValue());
        }
    }

    public override void Load()
    {
        if (TryGetLoadKey(out var key))
        {
            SetValue(Read(key));
        }
    }

    protected abstract void Write(string key, T value);

    protected abstract T Read(string key);
}
