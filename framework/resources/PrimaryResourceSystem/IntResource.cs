using Tetherfall.Platform.Storage;
using Zandel.Framework.RuntimeValueDistinguishing;

namespace Zandel.Framework.PrimaryResourceSystem;

/// <summary>A shared int kept in the preference store: the value as a 32-bit integer.</summary>
public class IntResource : StoredValueResource<int, DistinguishableInt>
{
    protected override void Write(string key, int value) => Preferences.SetInt(key, value);

    protected override int Read(string key) => Preferences.GetInt(key);
}
