/*
 * Builds a jointed figure out of ten rigidbodies and measures how far its joints have been pulled
 * apart. The constructor makes each part after its parent and then ties it to that parent with a
 * ball or hinge joint, nine joints in all, as the torso hangs from nothing. Joints and
 * ConnectedAnchors are filled together, so one index serves both. WorstJointGap compares those
 * stored pivots with where the joints are now.
 */
using System.Numerics;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Physics;

namespace Tetherfall.Tests.Physics;

/// <summary>A ten-part ragdoll: torso, head, two-part arms and legs, nested like a character's bones.</summary>
internal sealed class Ragdoll
{
    /// <summary>
    /// In order of creation: the torso is first, which Root and callers using Parts[0] depend on.
    /// </summary>
    public readonly List<Rigidbody> Parts = new();
    public readonly List<Joint> Joints = new();

    // Where each joint's pivot sits in the connected body's space, taken when it was built.
    public readonly List<Vector3> ConnectedAnchors = new();

    public Ragdoll(Vector3 at, string name = "Ragdoll")
    {
        var torso = Part(name, null, at, new Vector3(0.4f, 0.6f, 0.25f), 3f);
        var head = Part("Head", torso, at + new Vector3(0f, 0.5f, 0f), null, 1f, sphere: 0.13f);
        // Anchors are in the part's own space and fall in the small space between two shapes. Here
        // the pivot is 0.5 - 0.15 = 0.35 above the torso's centre, between its top at 0.3 and the
        // bottom of the head at 0.37.
        Ball(head, torso, new Vector3(0f, -0.15f, 0f), Vector3.UnitY, 40f);
        // The side mirrors positions and anchors along X. For the right arm, 0.38 - 0.17 puts the
        // shoulder at 0.21, just outside the torso's half width of 0.2.
        foreach (var side in new[] { -1f, 1f })
        {
            var upperArm = Part("UpperArm", torso, at + new Vector3(side * 0.38f, 0.2f, 0f), new Vector3(0.3f, 0.1f, 0.1f), 0.6f);
            Ball(upperArm, torso, new Vector3(-side * 0.17f, 0f, 0f), Vector3.UnitX * side, 70f);
            var foreArm = Part("ForeArm", upperArm, at + new Vector3(side * 0.7f, 0.2f, 0f), new Vector3(0.3f, 0.09f, 0.09f), 0.4f);
            Hinge(foreArm, upperArm, new Vector3(-side * 0.16f, 0f, 0f), Vector3.UnitY, 0f, 120f);
            var thigh = Part("Thigh", torso, at + new Vector3(side * 0.12f, -0.55f, 0f), new Vector3(0.15f, 0.42f, 0.15f), 1.2f);
            Ball(thigh, torso, new Vector3(0f, 0.23f, 0f), -Vector3.UnitY, 50f);
            var shin = Part("Shin", thigh, at + new Vector3(side * 0.12f, -1f, 0f), new Vector3(0.12f, 0.42f, 0.12f), 0.8f);
            Hinge(shin, thigh, new Vector3(0f, 0.23f, 0f), Vector3.UnitX, -120f, 0f);
        }
    }

    public Transform Root => Parts[0].Transform;

    /// <summary>
    /// Makes one part with a box when a size is given, otherwise a sphere of the given radius.
    /// </summary>
    private Rigidbody Part(string name, Rigidbody? parent, Vector3 position, Vector3? box, float mass, float sphere = 0f)
    {
        var o = new SceneObject(name);
        if (parent is not null)
        {
            o.Transform.SetParent(parent.Transform, false);
        }

        // Set after parenting and in world space, so callers can give each position relative to
        // the whole figure and not to the parent bone.
        o.Transform.Position = position;
        if (box is { } size)
        {
            o.AddComponent<BoxCollider>().Size = size;
        }
        else
        {
            o.AddComponent<SphereCollider>().Radius = sphere;
        }

        var b = o.AddComponent<Rigidbody>();
        b.Mass = mass;
        b.AngularDrag = 0.5f;
        Parts.Add(b);
        return b;
    }

    private void Ball(Rigidbody part, Rigidbody to, Vector3 anchor, Vector3 axis, float swing)
    {
        var j = part.SceneObject.AddComponent<BallJoint>();
        j.Anchor = anchor;
        j.Axis = axis;
        j.SwingLimit = swing;
        j.TwistLimits = new JointLimits(-20f, 20f);
        j.ConnectedBody = to;
        Add(j, to);
    }

    private void Hinge(Rigidbody part, Rigidbody to, Vector3 anchor, Vector3 axis, float min, float max)
    {
        var j = part.SceneObject.AddComponent<Tetherfall.Platform.Physics.HingeJoint>();
        j.Anchor = anchor;
        j.Axis = axis;
        j.UseLimits = true;
        j.Limits = new JointLimits(min, max);
        j.ConnectedBody = to;
        Add(j, to);
    }

    /// <summary>
    /// Must come after the anchor is set, because the stored point is worked out from the joint's
    /// WorldAnchor. Both lists grow here together; adding to one alone would pair joints with the
    /// wrong pivots.
    /// </summary>
    private void Add(Joint j, Rigidbody to)
    {
        Joints.Add(j);
        ConnectedAnchors.Add(to.Transform.InverseTransformPoint(j.WorldAnchor));
    }

    /// <summary>The largest gap between a joint's pivot on its own part and on the part it hangs from.</summary>
    public float WorstJointGap()
    {
        var worst = 0f;
        for (var i = 0; i < Joints.Count; i++)
        {
            var j = Joints[i];
            // The stored point moves with the connected body, so right after building it coincides
            // with WorldAnchor and the gap is zero apart from rounding. A joint whose
            // ConnectedBody has been cleared would fail here.
            var onOther = j.ConnectedBody!.Transform.TransformPoint(ConnectedAnchors[i]);
            // MathF.Max passes NaN on, so a simulation that has blown up does not come out as a
            // small gap.
            worst = MathF.Max(worst, Vector3.Distance(onOther, j.WorldAnchor));
        }

        return worst;
    }
}
