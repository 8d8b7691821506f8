using System.Numerics;
using EzScene;
using Tetherfall.Platform.Content;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Geometry;
using Tetherfall.Platform.Imaging;
using Tetherfall.Platform.Physics;

/// <summary>
/// A level seen from straight above, as a PNG, for the designer: the water, the fall zone's edge, the
/// ground (walkway and rocks, lighter the higher they stand), the reach of the slow walk either side of
/// the path, the path and its waypoints, level pieces, barrels and enemies, and a ring round each place
/// the layout check finds wanting. +Z (the way the player walks) points up the picture, +X right.
/// The level is loaded headless, as <c>--validate</c> loads it, and pictured before its first frame of play.
/// </summary>
public static class LevelMap
{
    /// <summary>Pixels a unit.</summary>
    public const float Scale = 10f;

    private const float Border = 6f;

    public static readonly Color Water = Hex("#2E6F95");
    public static readonly Color OutsideFallZone = Hex("#16384C");
    public static readonly Color FallZoneEdge = Hex("#9FD8F5");
    public static readonly Color Reach = Hex("#F4F1C1");
    public static readonly Color PathLine = Hex("#E2B36B");
    public static readonly Color Waypoint = Hex("#FFFFFF");
    public static readonly Color Piece = Hex("#8C8C99");
    public static readonly Color BarrelColour = Hex("#C8362B");
    public static readonly Color StrongBarrel = Hex("#6A3FA0");
    public static readonly Color EnemyColour = Hex("#1E1E1E");
    public static readonly Color ChaserColour = Hex("#F28C28");
    public static readonly Color Finding = Hex("#FF2BD6");

    /// <summary>What the map shows, in world units, for a test or a caller that draws it otherwise.</summary>
    public sealed record Layout(
        IReadOnlyList<Bounds> Ground,
        IReadOnlyList<Bounds> Pieces,
        IReadOnlyList<Vector3> Waypoints,
        float Reach,
        IReadOnlyList<(Vector3 At, bool Chaser)> Enemies,
        IReadOnlyList<(Vector3 At, bool Strong)> Barrels,
        IReadOnlyList<Bounds> FallZones,
        IReadOnlyList<(ContentError Error, Vector3 At)> Findings);

    /// <summary>Loads level <paramref name="level"/> (1-based) of the catalogue headless and reads its layout.</summary>
    public static Layout Read(string contentRoot, int level)
    {
        using var engine = new Engine(new EngineOptions { ContentRoot = contentRoot, Headless = true });
        var catalogue = EzSceneLoader.CatalogueOf(engine.Content);
        var name = catalogue.levelNames[level - 1];
        var index = engine.Scenes.BuildIndexOf(name);
        engine.Scenes.LoadSceneImmediate(index);
        engine.Frame(1f / 60f);
        Physics.SyncTransforms();
        return ReadLoaded(engine.Scenes.BuildList[index].Path);
    }

    /// <summary>The layout of the level loaded in the current engine, whose scene file is <paramref name="sceneFile"/>.</summary>
    public static Layout ReadLoaded(string sceneFile)
    {
        var findings = LevelLayoutCheck.Findings(sceneFile);
        var ground = new List<Bounds>();
        var pieces = new List<Bounds>();
        foreach (var c in SceneObject.FindAll<Collider>())
        {
            if (c.IsTrigger || c.GetComponentInParent<Enemy>() is not null || c.GetComponentInParent<Barrel>() is not null
                || c.GetComponentInParent<PlayerMovement>() is not null)
            {
                continue;
            }

            // Level pieces come from the combat templates (traps, doors, poles, crates, targets).
            var fromPiece = c.SceneObject.Source is { } source && source.File.StartsWith("templates/combat/", StringComparison.Ordinal);
            (fromPiece ? pieces : ground).Add(c.Bounds);
        }

        var player = PlayerMovement.Instance;
        var path = player.Alive() ? player!.waypointsParent?.LinkedObject : null;
        var waypoints = path is null ? new List<Vector3>() : Enumerable.Range(0, path.ChildCount).Select(i => path.GetChild(i).Position).ToList();
        var enemies = SceneObject.FindAll<Enemy>().Select(e => (e.BodyPosition, e.GetComponent<FollowPlayer>() is not null)).ToList();
        var barrels = SceneObject.FindAll<Barrel>().Select(b => (b.Transform.Position, b.Pro)).ToList();
        return new Layout(ground, pieces, waypoints, player.Alive() ? player!.maxDistanceToSlow : 0f, enemies, barrels,
            FallZones.Current.Areas.ToList(), findings);
    }

    /// <summary>Where the picture lies in the world: its top left corner (least X, greatest Z) and its size in pixels.</summary>
    public readonly record struct Frame(float MinX, float MaxZ, int Width, int Height)
    {
        /// <summary>The pixel a point of the world falls on.</summary>
        public Vector2 Pixel(Vector3 world) => new((world.X - MinX) * Scale, (MaxZ - world.Z) * Scale);
    }

    /// <summary>The picture frames what stands out of the water, the path and its reach, with a border round it.</summary>
    public static Frame FrameOf(Layout layout)
    {
        var points = layout.Ground.SelectMany(b => new[] { b.Min, b.Max })
            .Concat(layout.Waypoints.SelectMany(w => new[] { w - new Vector3(layout.Reach), w + new Vector3(layout.Reach) }))
            .Concat(layout.Enemies.Select(e => e.At)).Concat(layout.Barrels.Select(b => b.At)).Concat(layout.Findings.Select(f => f.At)).ToList();
        if (points.Count == 0)
        {
            points.Add(Vector3.Zero);
        }

        var minX = points.Min(p => p.X) - Border;
        var maxX = points.Max(p => p.X) + Border;
        var minZ = points.Min(p => p.Z) - Border;
        var maxZ = points.Max(p => p.Z) + Border;
        return new Frame(minX, maxZ, (int)MathF.Ceiling((maxX - minX) * Scale), (int)MathF.Ceiling((maxZ - minZ) * Scale));
    }

    /// <summary>Draws the layout into a PNG at <paramref name="path"/>; false when the file could not be written.</summary>
    public static bool Save(Layout layout, string path)
    {
        var frame = FrameOf(layout);
        Vector2 P(Vector3 w) => frame.Pixel(w);

        using var canvas = new PngCanvas(frame.Width, frame.Height, OutsideFallZone);
        foreach (var zone in layout.FallZones)
        {
            var (a, b) = (P(new Vector3(zone.Min.X, 0, zone.Max.Z)), P(new Vector3(zone.Max.X, 0, zone.Min.Z)));
            canvas.FillRect(a.X, a.Y, b.X - a.X, b.Y - a.Y, Water);
        }

        if (layout.FallZones.Count == 0)
        {
            canvas.FillRect(0, 0, canvas.Width, canvas.Height, Water);
        }

        foreach (var zone in layout.FallZones)
        {
            var (a, b) = (P(new Vector3(zone.Min.X, 0, zone.Max.Z)), P(new Vector3(zone.Max.X, 0, zone.Min.Z)));
            canvas.OutlineRect(a.X, a.Y, b.X - a.X, b.Y - a.Y, 3, FallZoneEdge);
        }

        // The slow walk's reach: a band either side of the path, under the ground.
        var reach = layout.Reach * Scale;
        for (var i = 0; i + 1 < layout.Waypoints.Count; i++)
        {
            canvas.Line(P(layout.Waypoints[i]), P(layout.Waypoints[i + 1]), (int)(reach * 2), Reach);
        }

        foreach (var w in layout.Waypoints)
        {
            var p = P(w);
            canvas.FillCircle(p.X, p.Y, reach, Reach);
        }

        foreach (var b in layout.Ground.OrderBy(b => b.Max.Y))
        {
            Box(canvas, b, P, GroundColour(b.Max.Y));
        }

        foreach (var b in layout.Pieces)
        {
            Box(canvas, b, P, Piece);
        }

        for (var i = 0; i + 1 < layout.Waypoints.Count; i++)
        {
            canvas.Line(P(layout.Waypoints[i]), P(layout.Waypoints[i + 1]), 3, PathLine);
        }

        foreach (var w in layout.Waypoints)
        {
            var p = P(w);
            canvas.FillCircle(p.X, p.Y, 4, Waypoint);
        }

        foreach (var (at, strong) in layout.Barrels)
        {
            var p = P(at);
            canvas.FillCircle(p.X, p.Y, 0.45f * Scale, strong ? StrongBarrel : BarrelColour);
        }

        foreach (var (at, chaser) in layout.Enemies)
        {
            var p = P(at);
            canvas.FillCircle(p.X, p.Y, 0.5f * Scale, chaser ? ChaserColour : EnemyColour);
            canvas.Ring(p.X, p.Y, 0.5f * Scale, 2, Waypoint);
        }

        foreach (var (_, at) in layout.Findings)
        {
            var p = P(at);
            canvas.Ring(p.X, p.Y, 1.4f * Scale, 4, Finding);
        }

        return canvas.Save(path);
    }

    /// <summary>Ground at the walkway's height is grass; raised ground is lighter, sunken darker.</summary>
    public static Color GroundColour(float top)
    {
        var t = Math.Clamp(top / 3f, -1f, 1f);
        var grass = Hex("#5FA84A");
        return t >= 0 ? Color.Lerp(grass, Hex("#D8E8A0"), t) : Color.Lerp(grass, Hex("#2F5A25"), -t);
    }

    private static void Box(PngCanvas canvas, Bounds b, Func<Vector3, Vector2> p, Color colour)
    {
        var a = p(new Vector3(b.Min.X, 0, b.Max.Z));
        var c = p(new Vector3(b.Max.X, 0, b.Min.Z));
        canvas.FillRect(a.X, a.Y, c.X - a.X, c.Y - a.Y, colour);
    }

    private static Color Hex(string hex) => Color.TryParseHex(hex, out var c) ? c : Color.White;
}
