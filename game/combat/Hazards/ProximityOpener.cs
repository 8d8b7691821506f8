using Tetherfall.Platform.Content;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Physics;

/// <summary>
/// A trigger volume that sets off its target the first time something with the given tag, or a part
/// of it, walks in: it switches the target on (a door's animator), or, when a message is named, sends
/// that message to the target's object instead (a crate stack's "Init" sets it loose).
/// </summary>
public sealed class ProximityOpener : Behaviour
{
    /// <summary>What the opener sets off: switched on, or sent <see cref="message"/>.</summary>
    [Required]
    public Behaviour? target;

    public string _tag = "Player";

    public string message = "";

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
            if (string.IsNullOrEmpty(message))
            {
                target.Enabled = true;
            }
            else
            {
                target.SceneObject.SendMessage(message);
            }
        }
    }
}
