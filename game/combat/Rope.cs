using Tetherfall.Platform.Core;
using Tetherfall.Platform.Physics;

/// <summary>
/// The rope model inside a projectile: it carries the power and force of the shot that launched it.
/// The force is handed on for whatever wants to read it; the rope itself pushes only by contact.
/// </summary>
public sealed class Rope : Behaviour
{
    public enum PowerMode
    {
        Normal = 0,
        Lightning = 1,
        Explosion = 2,
        MultiShot = 3,
    }

    [NotStored]
    public PowerMode powerMode;

    [NotStored]
    private RopeGunMover? ropGunMover;

    [NotStored]
    private Rotator? rotator;

    [NotStored]
    private Rigidbody? rb;

    public float ForcePower { get; set; }

    public RopeGunMover? Mover => ropGunMover;

    public Rotator? Spin => rotator;

    public Rigidbody? Body => rb;

    protected override void OnCreate()
    {
        ropGunMover = GetComponentInParent<RopeGunMover>(true);
        rotator = GetComponentInParent<Rotator>(true);
        rb = GetComponentInParent<Rigidbody>(true);
    }
}
