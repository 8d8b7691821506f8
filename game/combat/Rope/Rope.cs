using System.Numerics;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Physics;

/// <summary>
/// The rope model inside a projectile: it carries the power and force of the shot that launched it.
/// A struck enemy takes the shot's force, scaled by the gun's and the player's power, as a push.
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

    /// <summary>At most this many of a struck enemy's parts are pushed.</summary>
    public const int PushedParts = 15;

    /// <summary>How far a push lifts above the rope's flight, so a struck enemy leaves its feet.</summary>
    public const float PushLift = 0.35f;

    public float ForcePower { get; set; }

    /// <summary>The equipped gun's power times the player's power level, set by the gun at each shot.</summary>
    public float PushCoefficient { get; set; } = 1f;

    public RopeGunMover? Mover => ropGunMover;

    public Rotator? Spin => rotator;

    public Rigidbody? Body => rb;

    /// <summary>
    /// Pushes a struck enemy along the rope's flight (lifted a little): the parts share the push by their
    /// mass, so the whole body moves off as one instead of tearing a light arm away.
    /// </summary>
    public void PushEnemy(Enemy enemy, Vector3 forward)
    {
        var bodies = enemy.rb;
        var count = Math.Min(bodies.Length, PushedParts);
        var total = 0f;
        for (var i = 0; i < count; i++)
        {
            if (bodies[i].Alive())
            {
                total += bodies[i].Mass;
            }
        }

        if (total <= 0f)
        {
            return;
        }

        var direction = forward + new Vector3(0f, PushLift, 0f);
        if (direction.LengthSquared() < 1e-8f)
        {
            return;
        }

        var push = Vector3.Normalize(direction) * (ForcePower * PushCoefficient / total);
        for (var i = 0; i < count; i++)
        {
            var b = bodies[i];
            if (b.Alive() && !b.IsKinematic)
            {
                b.AddForce(push * b.Mass, ForceMode.Impulse);
            }
        }
    }

    protected override void OnCreate()
    {
        ropGunMover = GetComponentInParent<RopeGunMover>(true);
        rotator = GetComponentInParent<Rotator>(true);
        rb = GetComponentInParent<Rigidbody>(true);
    }
}
