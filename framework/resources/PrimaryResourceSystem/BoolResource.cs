using Tetherfall.Platform.Storage;
using Zandel.Framework.GenericEventSystem;
using Zandel.Framework.RuntimeValueDistinguishing;

namespace Zandel.Framework.PrimaryResourceSystem;

/// <summary>A shared bool kept in the preference store: 1 for true, 0 for false; any non-zero integer reads as true.</summary>
public class BoolResource : StoredValueResource<bool, DistinguishableBool>
{
    /// <summary>Save (0), Load (1), SetValue (2), SetTrue (3), SetFalse (4).</summary>
    public override void AddActions(ActionList list)
    {
        base.AddActions(list);
        list.Add(new CustomAction(SetTrue));
        list.Add(new CustomAction(SetFalse));
    }

    protected override void Write(string key, bool value) => Preferences.SetInt(key, value ? 1 : 0);

    protected override bool Read(string key) => Preferences.GetInt(key) != 0;

    private void SetTrue() => SetValue(true);

    private void SetFalse() => SetValue(false);
}
