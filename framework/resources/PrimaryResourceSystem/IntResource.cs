using Tetherfall.Platform.Core;
using Tetherfall.Platform.Storage;
using Zandel.Framework.RuntimeValueDistinguishing;

namespace Zandel.Framework.PrimaryResourceSystem;

/// <summary>A shared int kept in the preference store: the value as a 32-bit integer.</summary>
public class IntResource : ValueResource<int>
{
    [Stored]
    private DistinguishableInt m_Value = new();

    public override int GetValue() => m_Value.Value;

    protected override void SetValueInternal(int value) => m_Value.Value = value;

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
            Preferences.SetInt(key, GetValue());
        }
    }

    public override void Load()
    {
        if (TryGetLoadKey(out var key))
        {
            SetValue(Preferences.GetInt(key));
        }
    }
}
