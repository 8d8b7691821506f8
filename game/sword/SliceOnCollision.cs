using System.Collections;
using System.Numerics;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Diagnostics;
using Tetherfall.Platform.Geometry.Cutting;
using Tetherfall.Platform.Navigation;
using Tetherfall.Platform.Physics;
using Zandel.Framework.GenericEventSystem;

namespace Slicing;

/// <summary>
/// A blade that fractures whatever body it touches: one plane through the point of contact, tilted at
/// random; a hit on a head takes the head off first. Then the blade is spent for a moment (1.5 s).
/// </summary>
public sealed class SliceOnCollision : Behaviour, IMultipleEvent
{
    public const string HeadTag = "EnemyHead";

    public const string HeadColliderName = "HeadCollider";

    /// <summary>How long the pieces of a fracture hang still before they fall.</summary>
    public const float ReleaseAfter = 0.1f;

    public CustomEvent OnHitTarget = new();

    public CustomEvent OnHeadshotTarget = new();

    public float sliceResetTimer = 1.5f;

    public SceneObject? m_SliceParticle;

    public Collider? m_Collider;

    public PhysicsMaterial? m_slicePhysicsMaterial;

    /// <summary>When set, the blade only cuts while this sword is being swung.</summary>
    public SwordController? m_Sword;

    [NotStored]
    public bool hasSliced;

    /// <summary>Fractures this blade has made.</summary>
    public int Fractures { get; private set; }

    /// <summary>The pieces of the last fracture, in the fracture tool's order.</summary>
    public IReadOnlyList<SceneObject> LastPieces { get; private set; } = Array.Empty<SceneObject>();

    protected override void OnCollisionEnter(Collision collision)
    {
        var point = collision.ContactCount > 0 ? collision.GetContact(0).Point : collision.Transform.Position;
        Contact(collision.Collider, point);
    }

    protected override void OnTriggerEnter(Collider other) => Contact(other, SwordBlade.ContactPoint(Transform, other));

    /// <summary>OnHitTarget (0), OnHeadshotTarget (1).</summary>
    public void AddEvents(EventList list)
    {
        list.Add(OnHitTarget);
        list.Add(OnHeadshotTarget);
    }

    public void Contact(Collider touched, Vector3 point)
    {
        if (hasSliced || !touched.Alive() || (m_Sword is not null && !m_Sword.IsDragging))
        {
            return;
        }

        // The body's own first collider is the one cut (for a head, the body the head belongs to).
        // Only what the blade can break counts: grazing the ground or the player must not spend it.
        var body = touched.AttachedRigidbody;
        var owner = body.Alive() ? body.SceneObject : touched.SceneObject;
        if (owner.GetComponent<FractureTool>() is null)
        {
            return;
        }

        OnHitTarget.Invoke();
        if (touched.CompareTag(HeadTag))
        {
            OnHeadshotTarget.Invoke();
            touched.SceneObject.SetActive(false);
            Log.Info("HeadShot!");
        }

        var target = owner.GetComponent<Collider>() ?? touched;
        Fracture(point, target);

        if (m_Collider is not null)
        {
            m_Collider.Enabled = false;
        }

        if (m_SliceParticle is not null)
        {
            var effect = Instantiate(m_SliceParticle, point, Quaternion.Identity);
            effect.SetActive(true);
            Destroy(effect, 5f);
        }

        hasSliced = true;
    }

    private void Fracture(Vector3 point, Collider target)
    {
        var n = Vector3.Normalize(new Vector3(Rng.Range(0f, 1.4f), 1f, 0f));
        var plane = new Plane(n, -Vector3.Dot(n, point));
        var obj = target.SceneObject;
        if (obj.GetComponent<FractureTool>() is not { } tool)
        {
            return;
        }

        if (obj.GetComponent<Rigidbody>() is { } body)
        {
            body.Constraints = RigidbodyConstraints.None;
            body.IsKinematic = false;
        }

        if (obj.GetComponent<NavigationAgent>() is { } agent)
        {
            Destroy(agent);
        }

        obj.Transform.LocalScale = Vector3.One;
        var pieces = tool.Split(new[] { plane });
        LastPieces = pieces;
        if (pieces.Count > 0)
        {
            Fractures++;
        }

        for (var i = 0; i < pieces.Count; i++)
        {
            var piece = pieces[i];
            if (piece.GetComponent<Rigidbody>() is { } pieceBody)
            {
                pieceBody.IsKinematic = true;
                if (i < pieces.Count - 1)
                {
                    StartRoutine(ReleaseLater(pieceBody));
                }
            }

            if (piece.Transform.Find(HeadColliderName) is { } head)
            {
                Destroy(head.SceneObject);
            }

            if (piece.GetComponent<BoxCollider>() is { } box)
            {
                Destroy(box);
            }

            var convex = piece.GetComponent<ConvexCollider>() ?? piece.AddComponent<ConvexCollider>();
            convex.Material = m_slicePhysicsMaterial;
        }

        StartRoutine(ResetAfter());
    }

    private static IEnumerator ReleaseLater(Rigidbody body)
    {
        yield return new WaitForSeconds(ReleaseAfter);
        if (body.Alive())
        {
            body.IsKinematic = false;
        }
    }

    private IEnumerator ResetAfter()
    {
        yield return new WaitForSeconds(sliceResetTimer);
        ResetHasSliced();
    }

    public void ResetHasSliced()
    {
        hasSliced = false;
        if (m_Collider is not null)
        {
            m_Collider.Enabled = true;
        }
    }

    /// <summary>Where the blade points at something: a ray along its forward direction, or its own place.</summary>
    public Vector3 GetPointOfContact()
    {
        if (Physics.Raycast(Transform.Position, Transform.Forward, out var hit))
        {
            Log.Info("A position found");
            return hit.Point;
        }

        Log.Info("Finding contact point failed.");
        return Transform.Position;
    }
}
