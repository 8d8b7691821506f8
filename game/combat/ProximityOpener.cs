using Tetherfall.Platform.Core;
using Tetherfall.Platform.Physics;

/// <summary>
/// A trigger volume that switches its target on (a door's animator, a trap) the first time something
/// with the given tag, or a part of it, walks in.
/// </summary>
public sealed class ProximityOpener : Behaviour
{
    public Behaviour? target;

    public string _tag = "Player";

    [NotStored]
    public bool opened;

    protected override void OnTriggerEnter(Collider other)
    {
        if (opened || target is null)
        {
            return;
        }

        var parent = other.Transform.Parent;
        if (other.CompareTag(_tag) || (parent is not null && parent.SceneObject.CompareTag(_tag)))
        {
            opened = true;
            target.Enabled = true;
        }
    }
}
