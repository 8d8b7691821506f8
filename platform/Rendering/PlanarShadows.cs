using System.Numerics;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Physics;

namespace Tetherfall.Platform.Rendering;

/// <summary>
/// Shadows that keep the shape of what casts them, cheap enough for software drawing: each caster's mesh is
/// flattened along the light onto the still ground right under it (the top of the first collider without a
/// body below it) and drawn there as a dark veil. Where nothing still lies under a caster (over the water,
/// in the air) it casts none. The ground under each caster is looked up again only after it moved.
/// </summary>
public sealed class PlanarShadows
{
    /// <summary>Lowest sun the shadows are cast from: a low sun would throw long shadows off the rocks' edges.</summary>
    public const float MinimumElevationDegrees = 62f;

    /// <summary>How far above the ground the veil lies, so it is drawn over the ground and not in it.</summary>
    public const float Lift = 0.04f;

    private const float SearchDepth = 40f;
    private readonly Dictionary<MeshRenderer, (Vector3 At, float Ground, bool Found)> grounds = new();
    private readonly List<RaycastHit> hits = new();
    private readonly List<MeshRenderer> gone = new();
    private int frame;

    /// <summary>The direction shadows are cast along: the light's, raised to <see cref="MinimumElevationDegrees"/>.</summary>
    public static Vector3 CastDirection(Vector3 lightDirection)
    {
        var d = lightDirection.LengthSquared() > 1e-10f ? Vector3.Normalize(lightDirection) : -Vector3.UnitY;
        if (d.Y >= 0f)
        {
            return -Vector3.UnitY;
        }

        var flat = new Vector2(d.X, d.Z);
        var minDown = MathF.Sin(MinimumElevationDegrees * GameMath.Deg2Rad);
        if (-d.Y >= minDown || flat.LengthSquared() < 1e-10f)
        {
            return d;
        }

        var side = Vector2.Normalize(flat) * MathF.Cos(MinimumElevationDegrees * GameMath.Deg2Rad);
        return new Vector3(side.X, -minDown, side.Y);
    }

    /// <summary>World to world: flattens points along <paramref name="castDirection"/> onto the plane at height <paramref name="groundY"/> (plus the lift).</summary>
    public static Matrix4x4 Flatten(Vector3 castDirection, float groundY)
    {
        var kx = castDirection.X / castDirection.Y;
        var kz = castDirection.Z / castDirection.Y;
        var y = groundY + Lift;
        return new Matrix4x4(
            1f, 0f, 0f, 0f,
            -kx, 0f, -kz, 0f,
            0f, 0f, 1f, 0f,
            kx * groundY, y, kz * groundY, 1f);
    }

    /// <summary>The height of the still ground under a caster, if any; kept while the caster stays where it was.</summary>
    public bool TryGround(MeshRenderer caster, out float groundY)
    {
        var b = caster.Bounds;
        var at = b.Center;
        if (grounds.TryGetValue(caster, out var known) && Vector3.DistanceSquared(known.At, at) < 1e-6f)
        {
            groundY = known.Ground;
            return known.Found;
        }

        var found = false;
        groundY = 0f;
        hits.Clear();
        Physics.Physics.RaycastAll(at, -Vector3.UnitY, hits, SearchDepth, Physics.Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore);
        foreach (var h in hits)
        {
            // The ground is still: no body of its own, and its top at or below the caster's middle.
            if (h.Collider is { } c && c.AttachedRigidbody is null && h.Point.Y <= at.Y)
            {
                groundY = h.Point.Y;
                found = true;
                break;
            }
        }

        grounds[caster] = (at, groundY, found);
        return found;
    }

    /// <summary>Forgets casters that were not asked about for a while (destroyed, switched off).</summary>
    public void EndFrame()
    {
        if (++frame % 120 != 0)
        {
            return;
        }

        gone.Clear();
        foreach (var r in grounds.Keys)
        {
            if (!r.Alive() || !r.Enabled)
            {
                gone.Add(r);
            }
        }

        foreach (var r in gone)
        {
            grounds.Remove(r);
        }
    }
}
