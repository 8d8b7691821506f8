using Tetherfall.Platform.Physics;

/// <summary>
/// Result lists for overlap queries whose results set off more queries before they are walked through:
/// a blast sets off a barrel, whose chain and blast query again inside the first. Each level of that
/// nesting rents a list of its own, kept for reuse, so no list is made once the first blasts have run.
/// </summary>
public static class OverlapBuffers
{
    private static readonly List<List<Collider>> Lists = new();
    private static int depth;

    /// <summary>An empty list for this nesting level; dispose the lease when the walk is done.</summary>
    public static Lease Rent(out List<Collider> list)
    {
        if (depth == Lists.Count)
        {
            Lists.Add(new List<Collider>(32));
        }

        list = Lists[depth++];
        list.Clear();
        return default;
    }

    public readonly struct Lease : IDisposable
    {
        public void Dispose() => depth--;
    }
}
