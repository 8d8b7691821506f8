namespace Tetherfall.Platform.Core;

/// <summary>
/// Counts of the changes to what the scene queries look at. <see cref="Version"/> counts every one: objects made,
/// destroyed, switched on or off, moved in the hierarchy or retagged, components added or removed, scenes loaded
/// and unloaded. <see cref="Structure"/> counts them all but switching on or off and retagging, which cannot change
/// an answer that takes in switched-off objects (a search of every component of a kind, switched on or not). A
/// query's answer kept with the count it was found at is still the answer while the count stands. One set of
/// counts for every engine of the process (a change in another thread's engine only makes the kept answers be
/// found again), raised atomically so they never go back.
/// </summary>
internal static class SceneChanges
{
    private static long version;
    private static long structure;
    private static long layers;

    public static long Version => Interlocked.Read(ref version);

    public static long Structure => Interlocked.Read(ref structure);

    /// <summary>
    /// A count of the objects moved to another layer, on its own: the scene queries do not look at layers,
    /// and the physics world looks at its colliders' layers again only when it has moved.
    /// </summary>
    public static long LayerVersion => Interlocked.Read(ref layers);

    /// <summary>A change to what is in the scenes or where it hangs.</summary>
    public static void Note()
    {
        Interlocked.Increment(ref structure);
        Interlocked.Increment(ref version);
    }

    /// <summary>An object switched on or off, or retagged.</summary>
    public static void NoteSwitch() => Interlocked.Increment(ref version);

    public static void NoteLayer() => Interlocked.Increment(ref layers);
}
