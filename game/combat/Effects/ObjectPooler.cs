using Tetherfall.Platform.Core;
using Tetherfall.Platform.Rendering;

/// <summary>
/// The level's pools, filled when the level starts so that shots and blasts make no objects:
/// 0 rope projectiles, 1 the dead-part effect, 2 explosions, 3 strong explosions.
/// </summary>
public sealed class ObjectPooler : Behaviour
{
    // Strong blasts are the last pool; no more than this many may be on screen at once.
    private const int LastPoolLimit = 7;
    private const int GrowBy = 5;

    public static ObjectPooler? instance;

    public Transform?[] _parents = Array.Empty<Transform?>();

    public SceneObject[] _objects = Array.Empty<SceneObject>();

    public int[] amount = Array.Empty<int>();

    [NotStored]
    public List<List<SceneObject>> _objectsPools = new();

    // How far into each pool objects have been handed out: those after it never left the pool.
    private int[] handedOut = Array.Empty<int>();

    public static ObjectPooler? Instance => instance;

    protected override void OnCreate() => instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }

        // With the level going, the copies that never left their pools are kept for the next level's.
        if (SceneObject.IsDestroyed)
        {
            KeepUnused();
        }
    }

    protected override void Start()
    {
        _objectsPools = new List<List<SceneObject>>(_objects.Length);
        handedOut = new int[_objects.Length];
        var spares = PoolSpares.Current;
        for (var i = 0; i < _objects.Length; i++)
        {
            var n = i < amount.Length ? amount[i] : 0;
            var list = new List<SceneObject>(n);
            var parent = i < _parents.Length ? _parents[i] : null;
            for (var k = 0; k < n; k++)
            {
                var o = parent is not null && spares.Take(_objects[i]) is { } spare ? Place(spare, parent) : Instantiate(_objects[i], parent);
                o.SetActive(false);
                Prepare(o);
                list.Add(o);
            }

            _objectsPools.Add(list);
        }

        if (amount.Length == 4)
        {
            amount[3] = LastPoolLimit;
        }
        else if (amount.Length == 3)
        {
            amount[2] = LastPoolLimit;
        }
    }

    /// <summary>The first inactive usable object of pool <paramref name="id"/>, or none when all are out.</summary>
    public SceneObject? GetObject(int id)
    {
        if (id < 0 || id >= _objectsPools.Count)
        {
            return null;
        }

        var list = _objectsPools[id];
        var usable = Math.Min(list.Count, id < amount.Length ? amount[id] : list.Count);
        for (var i = 0; i < usable; i++)
        {
            var o = list[i];
            if (o.Alive() && !o.ActiveSelf)
            {
                handedOut[id] = Math.Max(handedOut[id], i + 1);
                return o;
            }
        }

        return null;
    }

    // A kept copy is put where a new one would stand and goes through what a new one does when it is made
    // (switched on, then off), but for its creation, which it had in the level it was made in.
    private static SceneObject Place(SceneObject spare, Transform parent)
    {
        spare.Transform.SetParent(parent, false);
        spare.SetActive(true);
        return spare;
    }

    private void KeepUnused()
    {
        var spares = PoolSpares.Current;
        for (var i = 0; i < _objectsPools.Count && i < _objects.Length; i++)
        {
            var list = _objectsPools[i];
            var parent = i < _parents.Length ? _parents[i] : null;
            for (var k = i < handedOut.Length ? handedOut[i] : list.Count; k < list.Count; k++)
            {
                var o = list[k];
                if (parent is not null && o.Alive() && !o.ActiveSelf && ReferenceEquals(o.Transform.Parent, parent))
                {
                    spares.Keep(_objects[i], o);
                }
            }
        }
    }

    // Particle stores are made with the pool, not at an object's first use.
    private static void Prepare(SceneObject o)
    {
        foreach (var p in o.GetComponentsInChildren<ParticleSystem>(true))
        {
            p.Reserve();
        }
    }

    public void ResizePoolSize(int id)
    {
        if (id < 0 || id >= _objectsPools.Count)
        {
            return;
        }

        for (var k = 0; k < GrowBy; k++)
        {
            var o = Instantiate(_objects[id]);
            o.SetActive(false);
            Prepare(o);
            _objectsPools[id].Add(o);
        }

        amount[id] += GrowBy;
    }
}
