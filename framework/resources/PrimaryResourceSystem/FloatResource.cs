using Tetherfall.Platform.Core;
using Tetherfall.Platform.Storage;
using Zandel.Framework.RuntimeValueDistinguishing;

namespace Zandel.Framework.PrimaryResourceSystem;

/// <summary>A shared float kept in the preference store: the value as a 32-bit float.</summary>
public class FloatResource : ValueResource<float>
{
    [Stored]
    private DistinguishableFloat m_Value = new();

    public override float GetValue() => m_Value.Value;

    protected override void SetValueInternal(float value) => m_Value.Value = value;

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
            Preferences.SetFloat(key, GetValue());
        }
    }

    public override void Load()
    {
        if (TryGetLoadKey(out var key))
        {
            SetValue(Preferences.GetFloat(key));
        }
    }
}
