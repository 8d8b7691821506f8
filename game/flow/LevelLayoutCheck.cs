using System.Numerics;
using Tetherfall.Platform.Content;
using Tetherfall.Platform.Core;
using EzScene;
using Tetherfall.Platform.Physics;

/// <summary>
/// Checks of a level's layout that no single file shows: what must stand has ground under it and lies
/// over the level's fall zone, and every enemy stands within the walk's reach, so the player slows for
/// it. The level is loaded headless and looked at before its first frame of play; each finding names
/// the file and JSON path of the object the designer placed.
/// </summary>
public static class LevelLayoutCheck
{
    /// <summary>Loads every level of the catalogue (or only the named ones) in an engine of its own and checks it.</summary>
    public static List<ContentError> CheckAll(string contentRoot, IReadOnlyCollection<string>? only = null)
    {
        var errors = new List<ContentError>();
        using var engine = new Engine(new EngineOptions { ContentRoot = contentRoot, Headless = true });
        var catalogue = EzSceneLoader.CatalogueOf(engine.Content);
        foreach (var level in catalogue.levelNames.Where(l => only is null || only.Contains(l)))
        {
            var index = engine.Scenes.BuildList.ToList().FindIndex(b => b.Name == level);
            if (index < 0)
            {
                continue; // the catalogue's own check reports a level missing from the build
            }

            try
            {
                engine.Scenes.LoadSceneImmediate(index);
                engine.Frame(1f / 60f);
                errors.AddRange(CheckLoaded(engine.Scenes.BuildList[index].Path));
            }
            catch (ContentException e)
            {
                errors.AddRange(e.Errors);
            }
        }

        return errors;
    }

    /// <summary>Checks the level now loaded in the current engine, whose scene file is <paramref name="sceneFile"/>.</summary>
    public static List<ContentError> CheckLoaded(string sceneFile) => Findings(sceneFile).Select(f => f.Error).ToList();

    /// <summary>What <see cref="CheckLoaded"/> finds, each with where in the level it is (the level map marks it there).</summary>
    public static List<(ContentError Error, Vector3 At)> Findings(string sceneFile)
    {
        Physics.SyncTransforms();
        var errors = new List<(ContentError, Vector3)>();
        var zones = FallZones.Current;

        foreach (var standing in SceneObject.FindAll<Behaviour>().OfType<IStandsOnGround>())
        {
            var obj = ((Component)standing).SceneObject;
            var feet = standing.Feet;
            if (!standing.HasFooting())
            {
                errors.Add((At(obj, sceneFile, $"{Describe(obj)} at {Show(feet)} has no ground under it"), feet));
            }

            if (zones.HasLeft(feet))
            {
                errors.Add((At(obj, sceneFile, $"{Describe(obj)} at {Show(feet)} is outside the level's fall zone, so a fall from there is never counted"), feet));
            }
        }

        // Designer references a component cannot do without, checked after templates and overrides met.
        foreach (var component in SceneObject.FindAll<Component>())
        {
            foreach (var field in RequiredAttribute.EmptyIn(component))
            {
                errors.Add((At(component.SceneObject, sceneFile,
                    $"{Describe(component.SceneObject)}{Within(component.SceneObject, sceneFile)}: {component.GetType().Name}.{field} is empty, and the {component.GetType().Name} needs it"),
                    component.Transform.Position));
            }
        }

        var player = PlayerMovement.Instance;
        var path = player.Alive() ? player!.waypointsParent?.LinkedObject : null;
        if (path is { ChildCount: > 0 })
        {
            var points = Enumerable.Range(0, path.ChildCount).Select(i => path.GetChild(i).Position).ToArray();
            foreach (var enemy in SceneObject.FindAll<Enemy>())
            {
                var body = enemy.BodyPosition;
                var reach = points.Length == 1 ? Flat(body - points[0]) : points.Zip(points.Skip(1), (a, b) => Flat(DistanceToSegment(body, a, b))).Min();
                if (reach >= player!.maxDistanceToSlow)
                {
                    errors.Add((At(enemy.SceneObject, sceneFile,
                        $"{Describe(enemy.SceneObject)} stands {reach:0.0} from the walk, beyond the {player.maxDistanceToSlow:0.#} at which the player slows for it"), body));
                }
            }

            // The walk's end must be reachable on foot from where the player starts, over the level's ground.
            var start = player!.Transform.Position;
            var end = points[^1];
            var all = points.Append(start).ToArray();
            var min = new Vector2(all.Min(p => p.X) - 8f, all.Min(p => p.Z) - 8f);
            var max = new Vector2(all.Max(p => p.X) + 8f, all.Max(p => p.Z) + 8f);
            var grid = Tetherfall.Platform.Navigation.NavGrid.Bake(min, max, 0.5f, top: all.Max(p => p.Y) + 12f, layerMask: ~(1 << Enemy.PartsLayer));
            if (!grid.Reachable(start, end))
            {
                errors.Add((At(path.GetChild(path.ChildCount - 1).SceneObject, sceneFile,
                    $"the end of the walk at {Show(end)} cannot be reached on foot from the player's start at {Show(start)}"), end));
            }
        }

        // The running figures of a ship ending must find their way from every start point to the door.
        foreach (var ending in SceneObject.FindAll<SpaceShipEndingManager>())
        {
            if (ending.endPoint is not { } door)
            {
                continue;
            }

            var starts = ending.startPoints.Where(p => p is not null).ToArray();
            var all = starts.Select(p => p.Position).Append(door.Position).ToArray();
            var min = new Vector2(all.Min(p => p.X) - 8f, all.Min(p => p.Z) - 8f);
            var max = new Vector2(all.Max(p => p.X) + 8f, all.Max(p => p.Z) + 8f);
            var grid = Tetherfall.Platform.Navigation.NavGrid.Bake(min, max, 0.5f, top: all.Max(p => p.Y) + 12f, layerMask: ~(1 << Enemy.PartsLayer));
            var doorReached = grid.NearestWalkable(door.Position, 1f, out var end);
            foreach (var start in starts)
            {
                if (!doorReached || !grid.NearestWalkable(start.Position, 1f, out var from) || !grid.Reachable(from, end))
                {
                    errors.Add((At(start.SceneObject, sceneFile,
                        $"'{start.SceneObject.Name}' of {Describe(ending.SceneObject)} at {Show(start.Position)}: a running figure cannot reach the ship's end point at {Show(door.Position)} on foot"), start.Position));
                }
            }
        }

        return errors;
    }

    // The object as the designer wrote it: the nearest of it and its parents that the scene file placed.
    private static ContentError At(SceneObject obj, string sceneFile, string message)
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.Source is { } source && source.File == sceneFile)
            {
                return new ContentError(source.File, source.JsonPath, message);
            }
        }

        return new ContentError(sceneFile, obj.Source?.ToString() ?? "", message);
    }

    private static string Describe(SceneObject obj) => $"'{obj.Name}'";

    // Where a part of a placed object is: " in 'Trap Gate 1'" for the placed object above it.
    private static string Within(SceneObject obj, string sceneFile)
    {
        for (var t = obj.Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.SceneObject.Source is { } source && source.File == sceneFile)
            {
                return obj.Source is { } own && own.File == sceneFile ? "" : $" in {Describe(t.SceneObject)}";
            }
        }

        return "";
    }

    private static string Show(Vector3 v) => FormattableString.Invariant($"({v.X:0.##}, {v.Y:0.##}, {v.Z:0.##})");

    private static Vector3 DistanceToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = new Vector3(b.X - a.X, 0, b.Z - a.Z);
        var ap = new Vector3(p.X - a.X, 0, p.Z - a.Z);
        var s = ab.LengthSquared() < 1e-6f ? 0f : Math.Clamp(Vector3.Dot(ap, ab) / ab.LengthSquared(), 0f, 1f);
        return ap - (ab * s);
    }

    private static float Flat(Vector3 v) => new Vector2(v.X, v.Z).Length();
}
