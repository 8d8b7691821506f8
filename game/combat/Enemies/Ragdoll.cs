using Tetherfall.Platform.Core;
using Tetherfall.Platform.Physics;

/// <summary>
/// The limp body of a character: switched off, every part is kinematic and without collision so that
/// the character's own animation or movement carries it; switched on, the parts fall under physics.
/// The parts are what lies below the ragdoll's object: a body and collider on that object itself belong
/// to the standing character (its footing, what a shot strikes) and are its owner's to switch.
/// </summary>
public sealed class Ragdoll : Behaviour
{
    private Rigidbody[] _ragdollRigids = Array.Empty<Rigidbody>();

    private Collider[] _ragdollColliders = Array.Empty<Collider>();

    protected override void OnCreate()
    {
        var own = SceneObject;
        _ragdollRigids = GetComponentsInChildren<Rigidbody>(true).Where(b => !ReferenceEquals(b.SceneObject, own)).ToArray();
        _ragdollColliders = GetComponentsInChildren<Collider>(true).Where(c => !ReferenceEquals(c.SceneObject, own)).ToArray();
        DisableRagdoll();
    }

    public void ActivateRagdoll() => Switch(true);

    public void DisableRagdoll() => Switch(false);

    private void Switch(bool on)
    {
        foreach (var body in _ragdollRigids)
        {
            if (body.Alive())
            {
                body.IsKinematic = !on;
            }
        }

        foreach (var collider in _ragdollColliders)
        {
            if (collider.Alive())
            {
                collider.Enabled = on;
            }
        }
    }
}
