using System.Numerics;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Geometry;
using Tetherfall.Platform.Geometry.Cutting;
using Tetherfall.Platform.Physics;
using Tetherfall.Platform.Rendering;

namespace Slicing;

/// <summary>The sword's cuts: a baked enemy or a sliceable object cut in two along the swing, the halves thrown apart.</summary>
public sealed partial class SwordController
{
    [NotStored]
    private SliceListener? onHalves;

    // The mesh the last enemy was baked into, free once his halves were made from it.
    [NotStored]
    private Mesh? spareBake;

    // The halves a swing made are not cut again by the same swing: the blade passes through.
    [NotStored]
    private readonly HashSet<SceneObject> cutThisSwing = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// How long (game time) the halves of one swing pass through each other. Each half starts where the body
    /// stood, its hull overlapping the other half's and those of the neighbours cut with it; colliding at once
    /// they would shove each other about and cost the physics many contacts in the frames after the cut.
    /// Parted by the throw, they collide again (a half landing on another).
    /// </summary>
    public const float HalvesPassThroughSeconds = 0.15f;

    [NotStored]
    private readonly List<Rigidbody> swingHalves = new();

    [NotStored]
    private readonly List<(Rigidbody A, Rigidbody B, float Until)> passingThrough = new();

    partial void SwingEnded()
    {
        cutThisSwing.Clear();
        swingHalves.Clear();
    }

    partial void RejoinHalves()
    {
        var now = Time.GameTime;
        for (var i = passingThrough.Count - 1; i >= 0; i--)
        {
            var (a, b, until) = passingThrough[i];
            if (now < until && a.Alive() && b.Alive())
            {
                continue;
            }

            if (a.Alive() && b.Alive())
            {
                Physics.IgnoreCollision(a, b, false);
            }

            passingThrough.RemoveAt(i);
        }
    }

    private void PassThrough(Rigidbody half)
    {
        var until = Time.GameTime + HalvesPassThroughSeconds;
        foreach (var other in swingHalves)
        {
            if (other.Alive())
            {
                Physics.IgnoreCollision(half, other);
                passingThrough.Add((half, other, until));
            }
        }

        swingHalves.Add(half);
    }

    partial void CanCut(SceneObject target, ref bool cuttable)
    {
        if (!cutThisSwing.Contains(target) && (target.GetComponentInParent<SliceTest>() is { IsBaked: false } || target.GetComponent<Sliceable>() is not null))
        {
            cuttable = true;
        }
    }

    partial void CutContact(SceneObject other, Vector3 point)
    {
        if (MainCamera is not { } cam)
        {
            return;
        }

        if (cutThisSwing.Contains(other))
        {
            return;
        }

        var plane = SplitPlane(cam, point);
        if (other.GetComponentInParent<SliceTest>() is { } skinned)
        {
            // The plane must pass through the body as it stands now, or nothing is cut.
            if (!skinned.PlaneCrossesBody(plane) || skinned.BakeMesh(spareBake) is not { } baked)
            {
                return;
            }

            // The bake lives only until the cut has made the halves from it; then it is the next bake's.
            var bakedMesh = baked.GetComponent<MeshFilter>()?.SharedMesh;
            spareBake = null;
            if (TrySlice(baked, plane, point) && bakedMesh is not null && !ReferenceEquals(baked.GetComponent<MeshFilter>()?.SharedMesh, bakedMesh))
            {
                spareBake = bakedMesh;
            }
        }
        else if (other.GetComponent<Sliceable>() is { } sliceable)
        {
            // The size check runs over every vertex of the mesh and only feeds the report: skipped when not reporting.
            if (m_Report && other.GetComponent<MeshFilter>()?.SharedMesh is { } mesh)
            {
                Report("Found incoming mesh");
                if (!SizeCheck(mesh.Vertices, other.Transform, plane))
                {
                    Report("Change slice plane");
                }
            }

            TrySlice(sliceable, plane, point);
        }
    }

    private bool TrySlice(Sliceable sliceable, Plane plane, Vector3 point)
    {
        onHalves ??= OnHalves;
        sliceable.AddSliceListener(onHalves);
        SlicesTried++;
        var cut = sliceable.Slice(plane);
        if (cut)
        {
            Report("Slice succeeded on " + sliceable.SceneObject.Name);
        }
        else
        {
            sliceable.RemoveSliceListener(onHalves);
            Report("Slice failed on " + sliceable.SceneObject.Name);
        }

        m_OnSlice.Invoke();
        m_OnSliceAt.Invoke(point);
        return cut;
    }

    private void OnHalves(Sliceable sliceable, Rigidbody firstHalf, Rigidbody secondHalf, Plane plane)
    {
        sliceable.RemoveSliceListener(onHalves!);
        var name = firstHalf.SceneObject.Name + "#";
        firstHalf.SceneObject.Name = name + "1";
        secondHalf.SceneObject.Name = name + "2";
        Report("Sliced, 1: " + firstHalf.SceneObject.Name);
        Report("Sliced, 2: " + secondHalf.SceneObject.Name);
        cutThisSwing.Add(firstHalf.SceneObject);
        cutThisSwing.Add(secondHalf.SceneObject);
        PassThrough(firstHalf);
        PassThrough(secondHalf);

        var forward = m_PlayerTransform?.LinkedObject is { } player && player.Alive() ? player.Forward : Transform.Forward;
        var f = (forward * m_ForwardForce) + (Vector3.UnitY * m_UpwardForce);
        var n = plane.Normal;
        firstHalf.AddForce(f - (n * m_SeparateForce), ForceMode.VelocityChange);
        secondHalf.AddForce(f + (n * m_SeparateForce), ForceMode.VelocityChange);
    }
}
