using Tetherfall.Platform.Storage;
using Zandel.Framework.RuntimeValueDistinguishing;

namespace Zandel.Framework.PrimaryResourceSystem;

/// <summary>A shared float kept in the preference store: the value as a 32-bit float.</summary>
public class FloatResource : StoredValueResource<float, DistinguishableFloat>
{
    protected override void Write(string key, float value) => Preferences.SetFloat(key, value);

    protected override float Read(string key) => Preferences.GetFloat(key);
}
