namespace Tetherfall.Platform.Core;

/// <summary>
/// An ordered list of behaviours to call, with O(1) removal by slot. Removal leaves a hole that is
/// compacted after the list has been walked, so removal while walking is safe and keeps the order.
/// </summary>
internal sealed class BehaviourList
{
    private readonly List<Behaviour?> items = new();
    private readonly Func<Behaviour, int> getSlot;
    private readonly Action<Behaviour, int> setSlot;
    private int holes;

    public BehaviourList(Func<Behaviour, int> getSlot, Action<Behaviour, int> setSlot)
    {
        this.getSlot = getSlot;
        this.setSlot = setSlot;
    }

    public int Count => items.Count - holes;

    public int RawCount => items.Count;

    public Behaviour? this[int index] => items[index];

    public void Add(Behaviour b)
    {
        if (getSlot(b) >= 0)
        {
            return;
        }

        setSlot(b, items.Count);
        items.Add(b);
    }

    public void Remove(Behaviour b)
    {
        var slot = getSlot(b);
        if (slot < 0)
        {
            return;
        }

        items[slot] = null;
        setSlot(b, -1);
        holes++;
    }

    public void Compact()
    {
        if (holes == 0)
        {
            return;
        }

        var w = 0;
        for (var r = 0; r < items.Count; r++)
        {
            var b = items[r];
            if (b is null)
            {
                continue;
            }

            items[w] = b;
            setSlot(b, w);
            w++;
        }

        items.RemoveRange(w, items.Count - w);
        holes = 0;
    }
}
