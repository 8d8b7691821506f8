using System.Numerics;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Physics;

/// <summary>
/// The fall zones of the running levels. A blow hard enough can throw an enemy past a zone's edge or
/// through it within one step, so it never touches the zone; whatever is below every zone or beyond
/// their sides has left the level and counts as fallen.
/// </summary>
public sealed class FallZones
{
    /// <summary>How far past a zone's side or bottom something may be before it has left the level.</summary>
    public const float Margin = 2f;

    private readonly List<Collider> zones = new();

    /// <summary>The fall zones of an engine's levels, made on first use.</summary>
    public static FallZones For(Engine engine) => engine.Service(static _ => new FallZones());

    /// <summary>The fall zones of the current engine's levels.</summary>
    public static FallZones Current => For(Engine.Current);

    public int Count => zones.Count;

    /// <summary>The live zones' bounds (the level map draws them).</summary>
    public IEnumerable<Tetherfall.Platform.Geometry.Bounds> Areas
        => zones.Where(z => z.Alive() && z.SceneObject.ActiveInHierarchy).Select(z => z.Bounds);

    internal void Add(Collider zone)
    {
        if (!zones.Contains(zone))
        {
            zones.Add(zone);
        }
    }

    internal void Remove(Collider zone) => zones.Remove(zone);

    /// <summary>
    /// Whether a point has left the level: it is in no zone's column (inside its sides, not below its
    /// bottom, at any height above). With no zone in the level nothing ever leaves it.
    /// </summary>
    public bool HasLeft(Vector3 point)
    {
        var live = 0;
        foreach (var zone in zones)
        {
            if (!zone.Alive() || !zone.SceneObject.ActiveInHierarchy)
            {
                continue;
            }

            live++;
            var b = zone.Bounds;
            if (point.Y >= b.Min.Y - Margin
                && MathF.Abs(point.X - b.Center.X) <= b.Extents.X + Margin
                && MathF.Abs(point.Z - b.Center.Z) <= b.Extents.Z + Margin)
            {
                return false;
            }
        }

        return live > 0;
    }
}
