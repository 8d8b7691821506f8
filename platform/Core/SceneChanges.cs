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

    public static long Version => Interlocked.Read(ref version);

    public static void Note() => Interlocked.Increment(ref version);
}
