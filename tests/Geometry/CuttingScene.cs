/*
 * Builds the objects that the cutting tests split, and records the messages sent to them. Solid
 * makes the object itself, Child hangs an empty object on it, and Volume measures a piece in world
 * units. SplitJournal is added to an object to log its messages into one static list, which tests
 * must clear before they read it.
 */
using System.Numerics;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Geometry;
using Tetherfall.Platform.Geometry.Cutting;
using Tetherfall.Platform.Physics;
using Tetherfall.Platform.Rendering;

namespace Tetherfall.Tests.Geometry;

/// <summary>Objects to cut: a drawn mesh with a body and a primitive collider, as the levels make them.</summary>
internal static class CuttingScene
{
    public static readonly Material Skin = Material.Create(Color.White);

    public static SceneObject Solid(string name, Mesh mesh, Vector3 position, Vector3? scale = null, float mass = 2f)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        o.Transform.LocalScale = scale ?? Vector3.One;
        o.AddComponent<MeshFilter>().mesh = mesh;
        o.AddComponent<MeshRenderer>().SharedMaterial = Skin;
        o.AddComponent<BoxCollider>();
        var body = o.AddComponent<Rigidbody>();
        body.Mass = mass;
        // Kinematic, so that gravity does not move the object while a test steps the engine.
        body.IsKinematic = true;
        return o;
    }

    public static SceneObject Child(SceneObject parent, string name, Vector3 localPosition)
    {
        var c = new SceneObject(name);
        c.Transform.SetParent(parent.Transform, false);
        c.Transform.LocalPosition = localPosition;
        return c;
    }

    /// <summary>
    /// Mesh volume times the three world scales: a unit box scaled by (2, 1, 1) gives 2. The object
    /// needs a MeshFilter with a mesh.
    /// </summary>
    public static float Volume(SceneObject o)
    {
        var s = o.Transform.LossyScale;
        return MeshMeasure.Measure(o.GetComponent<MeshFilter>()!.SharedMesh!).Volume * s.X * s.Y * s.Z;
    }
}

/// <summary>Writes down the split messages it gets, in order with everything else.</summary>
internal sealed class SplitJournal : Behaviour
{
    public static readonly List<string> Lines = new();

    /// <summary>
    /// Reached through the split message of the same name, so the method's name must match it.
    /// </summary>
    private void PreSplit() => Lines.Add("PreSplit:" + Name);

    private void PostSplit() => Lines.Add("PostSplit:" + Name);
}
