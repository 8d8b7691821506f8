namespace Tetherfall.Platform.Geometry.Cutting;

/// <summary>The listeners of one notification; the last added copy of a listener is the one removed.</summary>
internal sealed class ListenerList<T>
    where T : Delegate
{
    private readonly List<T> items = new();

    public void Add(T listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        items.Add(listener);
    }

    public void Remove(T listener)
    {
        var i = items.LastIndexOf(listener);
        if (i >= 0)
        {
            items.RemoveAt(i);
        }
    }

    /// <summary>A copy to call from, so that a listener may add or remove listeners while it is told.</summary>
    public T[] Snapshot() => items.Count == 0 ? Array.Empty<T>() : items.ToArray();
}
