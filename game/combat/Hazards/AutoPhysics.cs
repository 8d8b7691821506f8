/*
 * Holds a pole's pieces still until a blast frees them all together. Start gives each direct child
 * a body and a collider, freezes it and lists the body in rb. DynamicAll, called by Explosion for
 * a pole part it reaches, walks that list and lets the pieces fall, so it frees only what Start
 * has listed.
 */
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Geometry;
using Tetherfall.Platform.Physics;
using Tetherfall.Platform.Rendering;

/// <summary>
/// A pole made of pieces that stand frozen until a blast reaches it; then every piece falls freely.
/// The pole's object carries the tag "Pole".
/// </summary>
public sealed class AutoPhysics : Behaviour
{
    private const float PieceMass = 4f;

    [NotStored]
    public List<Rigidbody> rb = new();

    [NotStored]
    public int _index;

    [NotStored]
    public bool Dynamic;

    protected override void Start()
    {
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var piece = Transform.GetChild(i).SceneObject;
            var body = piece.GetComponent<Rigidbody>() ?? piece.AddComponent<Rigidbody>();
            if (piece.GetComponent<Collider>() is null)
            {
                var hull = piece.AddComponent<ConvexCollider>();
                if (piece.GetComponent<MeshFilter>()?.Mesh is { } mesh)
                {
                    hull.SetMesh(mesh);
                }
            }

            body.IsKinematic = true;
            body.Mass = PieceMass;
            body.Sleep();
            rb.Add(body);
        }
    }

    public void DynamicAll()
    {
        // One blast can reach several pieces and call this for each, but only the first call does
        // the work.
        if (Dynamic)
        {
            return;
        }

        Dynamic = true;
        for (_index = 0; _index < rb.Count; _index++)
        {
            var body = rb[_index];
            // A piece destroyed since Start is still listed, so it is passed over.
            if (body.Alive())
            {
                body.IsKinematic = false;
                body.WakeUp();
            }
        }
    }
}
