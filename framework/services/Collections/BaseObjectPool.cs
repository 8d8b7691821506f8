namespace Zandel.Framework.Collections;

/// <summary>
/// Keeps released items on a last-in-first-out stack for reuse: the most recently returned item,
/// still warm, is handed out first. The capacity is only the stack's initial size.
/// </summary>
public abstract class BaseObjectPool<T>
{
    protected readonly Stack<T> m_Pool;

    protected BaseObjectPool(int capacity)
    {
        m_Pool = new Stack<T>(Math.Max(0, capacity));
    }

    /// <summary>Starts with the given items, the last one on top; the return hook does not run for them.</summary>
    protected BaseObjectPool(IEnumerable<T> initialItems)
    {
        m_Pool = new Stack<T>(initialItems);
    }

    /// <summary>Items waiting in the pool.</summary>
    public int Count => m_Pool.Count;

    public T GetObject()
    {
        var item = m_Pool.Count > 0 ? m_Pool.Pop() : CreateObject();
        DoOnGetObject(item);
        return item;
    }

    public void PoolObject(T item)
    {
        m_Pool.Push(item);
        DoOnPoolObject(item);
    }

    public void FillPool(int count)
    {
        for (var i = 0; i < count; i++)
        {
            PoolObject(CreateObject());
        }
    }

    public void FillPool(IEnumerable<T> items)
    {
        foreach (var item in items)
        {
            PoolObject(item);
        }
    }

    protected abstract T CreateObject();

    protected virtual void DoOnGetObject(T item)
    {
    }

    protected virtual void DoOnPoolObject(T item)
    {
    }
}
