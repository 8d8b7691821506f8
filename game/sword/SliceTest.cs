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

    private static readonly List<SpriteRenderer> SpriteBuffer = new();

    public SkinnedBody? skinnedMesh;

    public Transform? character;

    public Material? sliceMat;

    public List<Transform?> props = new();

    public Enemy? enemyController;

    public bool doBake;

    public bool doSlice;



    /// <summary>The enemy has been baked into its cuttable copy (which happens once: the blade may touch several of his parts at once).</summary>
    public bool IsBaked { get; private set; }

    protected override void Update()
    {
        if (doBake)
        {
            doBake = false;
            BakeMesh();
        }

        doSlice = false;
    }

    /// <summary>
    /// Whether the plane passes through the body in its current pose: the box around every posed part, in
    /// the body's own space, must have corners on both sides. (The parts' boxes hold the same corners a
    /// bake of the pose would, a little wider, without making the mesh.)
    /// </summary>
    public bool PlaneCrossesBody(Plane worldPlane)
    {
        if (IsBaked || skinnedMesh is null || !skinnedMesh.Alive())
        {
            return false;
        }

        var body = skinnedMesh.Transform;
        var toBody = body.WorldToLocalMatrix;
        var any = false;
        Bounds box = default;
        foreach (var part in skinnedMesh.Parts)
        {
            var local = part.Mesh!.Bounds;
            var toWorld = part.Transform.LocalToWorldMatrix * toBody;
            for (var c = 0; c < 8; c++)
            {
                var p = Vector3.Transform(local.Corner(c), toWorld);
                if (!any)
                {
                    box = new Bounds(p, Vector3.Zero);
                    any = true;
                }
                else
                {
                    box.Encapsulate(p);
                }
            }
        }

        return any && Sliceable.StraddlesPlane(box, body, worldPlane);
    }

    /// <summary>
    /// Readies the cut behind the level's load: the first of each size of enemy has his standing pose baked
    /// and cut once, untouched, so that the cutting buffers have grown to him and a spare mesh of his size
    /// waits for his bake. Left to the first swing, that growth came to some 500 KB of garbage in its frame.
    /// </summary>
    protected override void Start()
    {
        if (skinnedMesh is null || !skinnedMesh.Alive())
        {
            return;
        }

        var spares = BakeSpares.For(Engine.Current);
        var vertices = VertexCount();
        if (vertices == 0 || spares.Holds(vertices))
        {
            return;
        }

        var mesh = new Mesh();
        skinnedMesh.BakeMesh(mesh, true);
        if (mesh.Vertices.Length > spares.PreparedVertices)
        {
            spares.PreparedVertices = mesh.Vertices.Length;
            Sliceable.PrepareFor(mesh);
        }

        // The standing pose still wears what the enemy carries; the cut's bake is made without it, so the
        // spare is sized for that.
        if (mesh.Vertices.Length != vertices)
        {
            mesh.Vertices = new Vector3[vertices];
            mesh.Normals = new Vector3[vertices];
            mesh.UV = new Vector2[vertices];
        }

        spares.Give(mesh);
    }

    // The vertices of a bake: the body's parts without what it carries, which comes off before the cut.
    private int VertexCount()
    {
        var count = 0;
        foreach (var part in skinnedMesh!.Parts)
        {
            if (!CarriedByProp(part.Transform))
            {
                count += part.Mesh?.Vertices.Length ?? 0;
            }
        }

        return count;
    }

    private bool CarriedByProp(Transform part)
    {
        foreach (var prop in props)
        {
            if (prop is not null && prop.Alive() && (part == prop || part.IsChildOf(prop)))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Turns the enemy into a static copy of its pose that can be cut; returns the copy's sliceable. The pose
    /// is baked into a spare mesh of the engine's (<see cref="BakeSpares"/>) when one is free; the cutter hands
    /// it back once the halves are made.
    /// </summary>
    public Sliceable? BakeMesh()
    {
        if (IsBaked || skinnedMesh is null || !skinnedMesh.Alive() || character is null || !character.Alive())
        {
            return null;
        }

        IsBaked = true;
        if (enemyController.Alive() && enemyController.IsActiveAndEnabled)
        {
            enemyController.StartRoutine(enemyController.Dead(true));
        }

        // What it carries comes off first, so that it is not baked into the body as well.
        DropProps();

        var mesh = BakeSpares.For(Engine.Current).Take(VertexCount());
        mesh.Name = SceneObject.Name + " (Baked)";
        skinnedMesh.BakeMesh(mesh, true);
        mesh.RecalculateBounds();
        var materials = skinnedMesh.SharedMaterials;

        var copy = new SceneObject(SceneObject.Name) { Layer = BakedLayer };
        copy.Transform.Position = character.Position;
        copy.Transform.Rotation = character.Rotation;
        copy.Transform.LocalScale = skinnedMesh.Transform == character ? Vector3.One : character.LocalScale;
        // The copy is cut at once, and each half gets a hull of its own; until then (or if the plane
        // misses the mesh) the box around the pose stands in, which any copy of the object copies cheaply.
        // The collider comes before the mesh filter: added beside one, it would first take a copy of
        // every vertex of the mesh.
        copy.AddComponent<ConvexCollider>().SetPoints(BoxCorners(mesh.Bounds));
        copy.AddComponent<MeshFilter>().mesh = mesh;
        copy.AddComponent<MeshRenderer>().materials = materials;
        var sliceable = copy.AddComponent<Sliceable>();
        sliceable.CutFaceMaterial = sliceMat;

        KeepSprites(copy.Transform);
        Destroy(character.SceneObject);
        character = copy.Transform;
        return sliceable;
    }

    /// <summary>
    /// The bake takes the body's meshes only; what is drawn as a sprite on it (his face) comes over to the
    /// copy as it stands, and a cut then hands each sprite to the half it is on, the head's half for the face.
    /// </summary>
    private void KeepSprites(Transform copy)
    {
        SpriteBuffer.Clear();
        character!.SceneObject.GetComponentsInChildren(false, SpriteBuffer);
        foreach (var sprite in SpriteBuffer)
        {
            sprite.Transform.SetParent(copy, worldPositionStays: true);
        }

        SpriteBuffer.Clear();
    }

    private static Vector3[] BoxCorners(Bounds box)
    {
        var corners = new Vector3[8];
        for (var c = 0; c < 8; c++)
        {
            corners[c] = box.Corner(c);
        }

        return corners;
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
