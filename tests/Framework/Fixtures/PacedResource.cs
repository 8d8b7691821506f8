using Tetherfall.Platform.Core;
using Zandel.Framework.ResourceCore;

namespace Tetherfall.Tests.Framework.Fixtures;

/// <summary>A storable resource that writes down how, and in which frame, the loader handled it.</summary>
public sealed class PacedResource : AssetRecord, IStorableResource
{
    public readonly List<string> Calls = new();

    public bool Stored { get; set; }

    public int HandledInFrame { get; private set; } = -1;

    public bool IsStored => Stored;

    public string StorageId => Name;

    public void Initialize() => Note("init");

    public void Save() => Note("save");

    public void Load() => Note("load");

    private void Note(string call)
    {
        Calls.Add(call);
        HandledInFrame = Time.FrameCount;
    }
}
