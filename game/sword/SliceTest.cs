using System.Numerics;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Geometry;
using Tetherfall.Platform.Geometry.Cutting;
using Tetherfall.Platform.Physics;
using Tetherfall.Platform.Rendering;

namespace Slicing;

/// <summary>
/// Makes an animated enemy cuttable: its posed body is baked into one static, sliceable copy that the
/// sword then cuts in two. Baking kills the enemy; what it carried falls off.
/// </summary>
public sealed class SliceTest : Behaviour
{
    /// <summary>The physics layer of baked bodies and their halves (the fall zone of a sword level frees it).</summary>
    public const int BakedLayer = 17;

    public SkinnedBody? skinnedMesh;

    public Transform? character;

    public Material? sliceMat;

    public List<Transform?> props = new();

    public Enemy? enemyController;

    public bool doBake;

    public bool doSlice;

    [NotStored]
    private Mesh? probe;

    protected override void Update()
    {
        if (doBake)
        {
            doBake = false;
            BakeMesh();
        }

        doSlice = false;
    }

    /// <summary>Whether the plane passes through the body in its current pose.</summary>
    public bool PlaneCrossesBody(Plane worldPlane)
    {
        if (skinnedMesh is null || !skinnedMesh.Alive())
        {
            return false;
        }

        probe ??= new Mesh { Name = Name + " (Probe)" };
        skinnedMesh.BakeMesh(probe, true);
        probe.RecalculateBounds();
        return probe.Vertices.Length > 0 && Sliceable.StraddlesPlane(probe.Bounds, skinnedMesh.Transform, worldPlane);
    }

    /// <summary>Turns the enemy into a static copy of its pose that can be cut; returns the copy's sliceable.</summary>
    public Sliceable? BakeMesh()
    {
        if (skinnedMesh is null || !skinnedMesh.Alive() || character is null || !character.Alive())
        {
            return null;
        }

        if (enemyController.Alive() && enemyController.IsActiveAndEnabled)
        {
            enemyController.StartRoutine(enemyController.Dead(true));
        }

        // What it carries comes off first, so that it is not baked into the body as well.
        DropProps();

        var mesh = new Mesh { Name = SceneObject.Name + " (Baked)" };
        skinnedMesh.BakeMesh(mesh, true);
        mesh.RecalculateBounds();
        var materials = skinnedMesh.SharedMaterials;

        var copy = new SceneObject(SceneObject.Name) { Layer = BakedLayer };
        copy.Transform.Position = character.Position;
        copy.Transform.Rotation = character.Rotation;
        copy.Transform.LocalScale = skinnedMesh.Transform == character ? Vector3.One : character.LocalScale;
        copy.AddComponent<MeshFilter>().mesh = mesh;
        copy.AddComponent<MeshRenderer>().materials = materials;
        copy.AddComponent<ConvexCollider>().SetMesh(mesh);
        var sliceable = copy.AddComponent<Sliceable>();
        sliceable.CutFaceMaterial = sliceMat;

        Destroy(character.SceneObject);
        character = copy.Transform;
        return sliceable;
    }

    private void DropProps()
    {
        foreach (var prop in props)
        {
            if (prop is null || !prop.Alive())
            {
                continue;
            }

            prop.SetParent(null);
            prop.SceneObject.Layer = BakedLayer;
            // A prop gets something to land on, and the fall zone frees it in the water.
            if (prop.SceneObject.GetComponent<Collider>() is null)
            {
                prop.SceneObject.AddComponent<BoxCollider>();
            }

            var body = prop.SceneObject.GetComponent<Rigidbody>() ?? prop.SceneObject.AddComponent<Rigidbody>();
            body.IsKinematic = false;
            body.AngularVelocity = new Vector3(Rng.Range(10f, 90f), Rng.Range(10f, 90f), Rng.Range(10f, 90f));
            body.Velocity = 5f * Vector3.UnitZ;
        }

        props.Clear();
    }
}
