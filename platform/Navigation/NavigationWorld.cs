using System.Numerics;
using Tetherfall.Platform.Core;

namespace Tetherfall.Platform.Navigation;

/// <summary>
/// The engine's navigation: the walkable grids baked from the loaded scenes' static colliders (baked where
/// agents first ask for a way, or ahead of time through <see cref="Prepare"/>, and dropped when a scene
/// loads or unloads), and the live agents, which steer round each other.
/// </summary>
public sealed class NavigationWorld
{
    private readonly List<NavGrid> grids = new();
    private readonly List<NavGrid.Baker> pending = new();
    private readonly List<NavigationAgent> agents = new();

    private NavigationWorld(Engine engine)
    {
        engine.Scenes.SceneLoaded += (_, _) => Clear();
        engine.Scenes.SceneUnloaded += _ => Clear();
    }

    public static NavigationWorld For(Engine engine) => engine.Service(static e => new NavigationWorld(e));

    public static NavigationWorld Current => For(Engine.Current);

    /// <summary>Cell size of the grids baked here.</summary>
    public float CellSize { get; set; } = 0.5f;

    /// <summary>How far round the points asked for a grid reaches, so paths can go round what stands between them.</summary>
    public float BakeMargin { get; set; } = 8f;

    /// <summary>How far above the highest point asked for the rays that find the ground start.</summary>
    public float BakeHeadroom { get; set; } = 12f;

    /// <summary>Physics layers that are ground and obstacles.</summary>
    public int BakeLayers { get; set; } = Physics.Physics.AllLayers;

    public float AgentRadius { get; set; } = 0.35f;

    public IReadOnlyList<NavGrid> Grids => grids;

    /// <summary>The enabled agents of the engine.</summary>
    public IReadOnlyList<NavigationAgent> Agents => agents;

    internal void Register(NavigationAgent agent)
    {
        if (!agents.Contains(agent))
        {
            agents.Add(agent);
        }
    }

    internal void Unregister(NavigationAgent agent) => agents.Remove(agent);

    /// <summary>Uses a grid made elsewhere (a tool, a test, a grid stored with a level).</summary>
    public void Add(NavGrid grid) => grids.Add(grid);

    public void Clear()
    {
        grids.Clear();
        pending.Clear();
    }

    /// <summary>A grid covering both points, baked now when none does.</summary>
    public NavGrid GridFor(Vector3 from, Vector3 to)
    {
        foreach (var g in grids)
        {
            if (g.Covers(from) && g.Covers(to))
            {
                return g;
            }
        }

        return Prepare(new[] { from, to });
    }

    /// <summary>
    /// Bakes one grid over the points and the margin round them (a walk set out for several agents at once
    /// asks once); a bake begun earlier over them (<see cref="BeginBake"/>) is finished instead.
    /// </summary>
    public NavGrid Prepare(IEnumerable<Vector3> points)
    {
        var (min, max, top) = Area(points);
        foreach (var g in grids)
        {
            if (g.Covers(new Vector3(min.X, 0, min.Y)) && g.Covers(new Vector3(max.X, 0, max.Y)))
            {
                return g;
            }
        }

        var margin = new Vector2(BakeMargin);
        foreach (var b in pending)
        {
            if (b.Min.X <= min.X - margin.X && b.Min.Y <= min.Y - margin.Y && b.Max.X >= max.X + margin.X && b.Max.Y >= max.Y + margin.Y)
            {
                pending.Remove(b);
                var baked = b.Finish();
                grids.Add(baked);
                return baked;
            }
        }

        var grid = NavGrid.Bake(min - margin, max + margin, CellSize, top + BakeHeadroom, AgentRadius, layerMask: BakeLayers);
        grids.Add(grid);
        return grid;
    }

    /// <summary>
    /// Begins a bake over the points and the margin round them, for the caller to step a few cells a frame
    /// while little else happens (a level's start screen); the first way asked for over them finishes it.
    /// </summary>
    public NavGrid.Baker BeginBake(IEnumerable<Vector3> points)
    {
        var (min, max, top) = Area(points);
        var margin = new Vector2(BakeMargin);
        var baker = new NavGrid.Baker(min - margin, max + margin, CellSize, top + BakeHeadroom, AgentRadius, layerMask: BakeLayers);
        pending.Add(baker);
        return baker;
    }

    private static (Vector2 Min, Vector2 Max, float Top) Area(IEnumerable<Vector3> points)
    {
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        var top = float.NegativeInfinity;
        foreach (var p in points)
        {
            min = Vector2.Min(min, new Vector2(p.X, p.Z));
            max = Vector2.Max(max, new Vector2(p.X, p.Z));
            top = MathF.Max(top, p.Y);
        }

        if (!float.IsFinite(top))
        {
            throw new ArgumentException("a grid needs at least one point to bake round", nameof(points));
        }

        return (min, max, top);
    }
}
