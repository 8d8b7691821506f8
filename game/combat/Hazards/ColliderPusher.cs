/*
 * On contact, replaces the velocity of a non-kinematic body on the pushable layer with a
 * fixed-speed one pointing away from this object.
 */
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Diagnostics;
using Tetherfall.Platform.Physics;

/// <summary>Shoves loose things on the pushable layer straight away from itself at a fixed speed.</summary>
public sealed class ColliderPusher : Behaviour
{
    private const int PushableLayer = 17;
    private const float PushSpeed = 5f;

    protected override void OnCollisionEnter(Collision collision)
    {
        try
        {
            if (collision.SceneObject.Layer != PushableLayer || collision.Rigidbody is not { IsKinematic: false } body)
            {
                return;
            }

            var away = collision.Transform.Position - Transform.Position;
            // Nearly coincident positions give no usable direction to normalise. Otherwise an
            // offset of (3, 0, 4) becomes (0.6, 0, 0.8), then velocity (3, 0, 4).
            if (away.LengthSquared() > 1e-8f)
            {
                body.Velocity = System.Numerics.Vector3.Normalize(away) * PushSpeed;
            }
        }
        catch (InvalidOperationException e)
        {
            Log.Warning("Pusher {0}: {1}", Name, e.Message);
        }
    }
}
