/*
 * Moves its object by writing a new place each Update from an accumulated angle, so while radius
 * is above zero a position set elsewhere is overwritten.
 */
using System.Numerics;
using Tetherfall.Platform.Core;

namespace Tetherfall.Platform.Hosts;

/// <summary>Keeps the demo scene alive: circles around a point and spins, in game time.</summary>
public sealed class DemoMotion : Behaviour
{
    public Vector3 center;
    public float radius = 2f;
    public float height = 1f;
    public float speed = 1.5f;
    public Vector3 spin;

    private float angle;

    protected internal override void Update()
    {
        angle += speed * Time.DeltaTime;
        if (radius > 0f)
        {
            // Doubling the angle makes the height bob by 0.3 twice a lap.
            Transform.Position = center + new Vector3(MathF.Cos(angle) * radius, height + MathF.Sin(angle * 2f) * 0.3f, MathF.Sin(angle) * radius);
        }

        if (spin != Vector3.Zero)
        {
            Transform.Rotate(spin * Time.DeltaTime);
        }
    }
}
