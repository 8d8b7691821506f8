using Zandel.Framework.PrimaryResourceSystem;

namespace Tetherfall.Tests.Framework.Fixtures;

/// <summary>An integer resource that notes every change from the moment it exists, start-up included.</summary>
public sealed class WatchedIntResource : IntResource
{
    public readonly List<int> Seen = new();

    public WatchedIntResource()
    {
        OnChangeValue.AddListener(Seen.Add);
    }
}
