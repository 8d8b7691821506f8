using Tetherfall.Platform.Core;
using Tetherfall.Platform.Storage;
using Zandel.Framework.GenericEventSystem;
using Zandel.Framework.RuntimeValueDistinguishing;

namespace Zandel.Framework.PrimaryResourceSystem;

/// <summary>A shared bool kept in the preference store: 1 for true, 0 for false; any non-zero integer reads as true.</summary>
public class BoolResource : ValueResource<bool>
{
    [Stored]
    private DistinguishableBool m_Value = new();

    public override bool GetValue() => m_Value.Value;

    protected override void SetValueInternal(bool value) => m_Value.Value = value;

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
            Preferences.SetInt(key, GetValue() ? 1 : 0);
        }
    }

    public override void Load()
    {
        if (TryGetLoadKey(out var key))
        {
            SetValue(Preferences.GetInt(key) != 0);
        }
    }

    /// <summary>Save (0), Load (1), SetValue (2), SetTrue (3), SetFalse (4).</summary>
    public override void AddActions(ActionList list)
    {
        base.AddActions(list);
        list.Add(new CustomAction(SetTrue));
        list.Add(new CustomAction(SetFalse));
    }

    private void SetTrue() => SetValue(true);

    private void SetFalse() => SetValue(false);
}
