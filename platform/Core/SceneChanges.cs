namespace Tetherfall.Platform.Core;

/// <summary>
/// A count of the changes to what the scene queries look at: objects made, destroyed, switched on or off,
/// moved in the hierarchy or retagged, components added or removed, scenes loaded and unloaded. A query's
/// answer kept with the count it was found at is still the answer while the count stands. One count for
/// every engine of the process (a change in another thread's engine only makes the kept answers be found
/// again), raised atomically so it never goes back.
/// </summary>
internal static class SceneChanges
{
    private static long version;
    private static long layers;

    public static long Version => Interlocked.Read(ref version);

    /// <summary>
    /// A count of the objects moved to another layer, on its own: the scene queries do not look at layers,
    /// and the physics world looks at its colliders' layers again only when it has moved.
    /// </summary>
    public static long LayerVersion => Interlocked.Read(ref layers);

    public static void Note() => Interlocked.Increment(ref version);

    public static void NoteLayer() => Interlocked.Increment(ref layers);
}
