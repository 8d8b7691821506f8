using Tetherfall.Platform.Core;

namespace Tetherfall.Platform.Physics;

/// <summary>
/// The behaviours that want contact notifications for one collider: those on the collider's object and
/// on its body's object. Rebuilt only when either object's component list changes; while nothing in any
/// scene has changed since the last look (a component added or removed counts), not even looked at.
/// </summary>
internal sealed class ListenerCache
{
    private readonly List<Behaviour> items = new();
    private readonly List<int> masks = new();
    private SceneObject? own;
    private SceneObject? body;
    private int ownCount = -1;
    private int bodyCount = -1;
    private Component? ownLast;
    private Component? bodyLast;
    private long checkedAt = -1;

    public int Mask { get; private set; }

    public List<Behaviour> Items => items;

    /// <summary>The notifications the behaviour at <paramref name="index"/> of <see cref="Items"/> overrides.</summary>
    public int MaskAt(int index) => masks[index];

    public void Refresh(SceneObject ownObject, SceneObject? bodyObject)
    {
        if (ReferenceEquals(bodyObject, ownObject))
        {
            bodyObject = null;
        }

        var now = SceneChanges.Version;
        if (now == checkedAt && ReferenceEquals(own, ownObject) && ReferenceEquals(body, bodyObject))
        {
            return;
        }

        checkedAt = now;
        if (ReferenceEquals(own, ownObject) && ReferenceEquals(body, bodyObject)
            && ownCount == ownObject.ComponentCount && ownLast == Last(ownObject)
            && (bodyObject is null || (bodyCount == bodyObject.ComponentCount && bodyLast == Last(bodyObject))))
        {
            return;
        }

        own = ownObject;
        body = bodyObject;
        ownCount = ownObject.ComponentCount;
        ownLast = Last(ownObject);
        bodyCount = bodyObject?.ComponentCount ?? -1;
        bodyLast = bodyObject is null ? null : Last(bodyObject);
        items.Clear();
        masks.Clear();
        Mask = 0;
        Collect(ownObject);
        if (bodyObject is not null)
        {
            Collect(bodyObject);
        }
    }

    private void Collect(SceneObject o)
    {
        for (var i = 0; i < o.ComponentCount; i++)
        {
            if (o.GetComponentAt(i) is Behaviour b)
            {
                var m = PhysicsMessages.MaskOf(b.GetType());
                if (m != 0)
                {
                    items.Add(b);
                    masks.Add(m);
                    Mask |= m;
                }
            }
        }
    }

    private static Component? Last(SceneObject o) => o.ComponentCount == 0 ? null : o.GetComponentAt(o.ComponentCount - 1);
}
