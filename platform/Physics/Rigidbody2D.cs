using System.Numerics;
using Tetherfall.Platform.Core;

namespace Tetherfall.Platform.Physics;

/// <summary>
/// A flat body moving in the X-Y plane. It falls and carries its velocity, and its colliders report
/// touches, but touching bodies do not push each other: the game only listens for the touches.
/// </summary>
public sealed class Rigidbody2D : Component
{
    [Stored]
    private float mass = 1f;

    [Stored]
    private float gravityScale = 1f;

    [Stored]
    private bool isKinematic;

    public float Mass
    {
        get => mass;
        set => mass = MathF.Max(value, 1e-6f);
    }

    public float GravityScale
    {
        get => gravityScale;
        set => gravityScale = value;
    }

    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            isKinematic = value;
            Velocity = Vector2.Zero;
        }
    }

    public Vector2 Velocity { get; set; }

    /// <summary>Spin about Z in degrees per second.</summary>
    public float AngularVelocity { get; set; }

    public Vector2 Position => new(Transform.Position.X, Transform.Position.Y);

    public void AddForce(Vector2 force, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic)
        {
            return;
        }

        var dt = Engine.Current.Time.FixedDeltaTime;
        Velocity += mode switch
        {
            ForceMode.Force => force / mass * dt,
            ForceMode.Acceleration => force * dt,
            ForceMode.Impulse => force / mass,
            _ => force,
        };
    }

    protected internal override void OnEnable() => Physics2DWorld.Current.Add(this);

    protected internal override void OnDisable() => Physics2DWorld.Current.Remove(this);
}
