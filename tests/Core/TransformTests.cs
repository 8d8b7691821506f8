/*
 * Checks the geometry of Transform: Euler angles, directions, parenting, conversion of points and
 * directions, and pose changes that reach children. Each test builds a small hierarchy, sets poses
 * and compares the results with values worked out by hand or by a second route through the API.
 * Angles are in degrees, and with no rotation forward is +Z and right is +X.
 */
using System.Numerics;
using Tetherfall.Platform.Core;
using Tetherfall.Tests.Support;
using Xunit;

namespace Tetherfall.Tests.Core;

public class TransformTests : IDisposable
{
    private readonly TestEngine t = new();

    public void Dispose() => t.Dispose();

    /// <summary>
    /// Allows for float rounding by distance, not per axis. A NaN in the result also fails, because
    /// a comparison with NaN is false.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0, 90, 0)]
    [InlineData(30, 45, 10)]
    [InlineData(-20, -90, 0)]
    [InlineData(0, 270, 350)]
    public void EulerAnglesRoundTripAndReportIn0To360(float x, float y, float z)
    {
        var o = new SceneObject("o");
        o.Transform.EulerAngles = new Vector3(x, y, z);
        var e = o.Transform.EulerAngles;
        Assert.All(new[] { e.X, e.Y, e.Z }, v => Assert.InRange(v, 0f, 360f));
        // Different angle triples can describe one rotation, and -90 has to read back as a value
        // from 0 to 360, so the rotations are compared instead of the numbers.
        var back = Euler.FromEuler(e);
        Assert.True(Euler.Angle(back, Euler.FromEuler(x, y, z)) < 0.05f);
    }

    [Fact]
    public void YawOf90TurnsForwardToTheRight()
    {
        var o = new SceneObject("o");
        o.Transform.Rotate(new Vector3(0, 90, 0));
        Near(Vector3.UnitX, o.Transform.Forward);
        // The same quarter turn that takes forward from +Z to +X takes right from +X to -Z.
        Near(-Vector3.UnitZ, o.Transform.Right);
    }

    [Fact]
    public void ReparentingKeepsTheWorldPoseOrTheLocalOneAsAsked()
    {
        var parent = new SceneObject("p");
        parent.Transform.Position = new Vector3(5, 0, 0);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);

        var keep = new SceneObject("keep");
        keep.Transform.Position = new Vector3(1, 1, 1);
        keep.Transform.SetParent(parent.Transform, worldPositionStays: true);
        Near(new Vector3(1, 1, 1), keep.Transform.Position);
        // The parent's scale is 2, so keeping a world scale of 1 means that the local scale must
        // have become 0.5.
        Near(Vector3.One, keep.Transform.LossyScale);

        var local = new SceneObject("local");
        local.Transform.Position = new Vector3(1, 0, 0);
        local.Transform.SetParent(parent.Transform, worldPositionStays: false);
        // Without keeping the world pose, the old numbers are reused as local ones and the object
        // moves in the world.
        Near(new Vector3(1, 0, 0), local.Transform.LocalPosition);
        // Local +X of a parent yawed 90 degrees points along world -Z, scaled by 2.
        Near(new Vector3(5, 0, -2), local.Transform.Position);

        // Sibling indices count from zero, and "keep" was attached first, so this child is number
        // 1.
        Assert.Equal(1, local.Transform.GetSiblingIndex());
        // The target is the parent's own child; accepting it would close the hierarchy into a
        // loop.
        Assert.Throws<InvalidOperationException>(() => parent.Transform.SetParent(local.Transform));
    }

    [Fact]
    public void PointAndDirectionTransformsInvertEachOther()
    {
        var p = new SceneObject("p");
        p.Transform.Position = new Vector3(1, 2, 3);
        p.Transform.EulerAngles = new Vector3(10, 20, 30);
        // A different scale on each axis, together with the rotation, shows mistakes in the order
        // of scaling and turning that a uniform scale would hide.
        p.Transform.LocalScale = new Vector3(1, 2, 3);
        var c = new SceneObject("c");
        c.Transform.SetParent(p.Transform, false);
        c.Transform.LocalPosition = new Vector3(0.5f, -1, 2);

        var pt = new Vector3(3, -4, 5);
        // The looser limit leaves room for the rounding that two conversions through a scaled
        // parent add up.
        Near(pt, c.Transform.InverseTransformPoint(c.Transform.TransformPoint(pt)), 1e-3f);
        var dir = Vector3.Normalize(new Vector3(1, 1, 0));
        Near(dir, c.Transform.InverseTransformDirection(c.Transform.TransformDirection(dir)));
        // Directions are turned but not scaled: the length stays 1 despite the parent's scale.
        Assert.Equal(1f, c.Transform.TransformDirection(dir).Length(), 3);
    }

    [Fact]
    public void LookAtPointsForwardAtTheTarget()
    {
        var o = new SceneObject("o");
        o.Transform.Position = new Vector3(0, 1, 0);
        o.Transform.LookAt(new Vector3(3, 1, 4));
        // The offset to the target is (3, 0, 4) with length 5, which gives (0.6, 0, 0.8).
        Near(new Vector3(0.6f, 0, 0.8f), o.Transform.Forward);
        Near(Vector3.UnitY, o.Transform.Up);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SettingPoseAtOnceEqualsPositionThenRotation(bool underParent)
    {
        var p = new SceneObject("p");
        p.Transform.Position = new Vector3(1, 2, 3);
        p.Transform.EulerAngles = new Vector3(10, 20, 30);
        p.Transform.LocalScale = new Vector3(1, 2, 3);
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        var child = new SceneObject("child");
        // a and b get the same parent or none, so the way the pose is set is the only difference
        // between them.
        if (underParent)
        {
            a.Transform.SetParent(p.Transform, false);
            b.Transform.SetParent(p.Transform, false);
        }

        child.Transform.SetParent(a.Transform, false);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        var position = new Vector3(-2, 5, 0.5f);
        // This library call takes radians in the order yaw, pitch, roll, unlike the degree angles
        // used above.
        var rotation = Quaternion.CreateFromYawPitchRoll(0.7f, -0.3f, 1.1f);

        // Both versions are read before the pose is set, since the checks below ask only whether
        // they changed.
        var version = a.Transform.PoseVersion;
        var childVersion = child.Transform.PoseVersion;
        a.Transform.SetPositionAndRotation(position, rotation);
        b.Transform.Position = position;
        b.Transform.Rotation = rotation;

        // The very same numbers, so that a body written back lands exactly where it did.
        Assert.Equal(b.Transform.LocalPosition, a.Transform.LocalPosition);
        Assert.Equal(b.Transform.LocalRotation, a.Transform.LocalRotation);
        Assert.Equal(b.Transform.Position, a.Transform.Position);
        Assert.NotEqual(version, a.Transform.PoseVersion);
        // The child's own local values were not touched; its version must change because its world
        // pose moved with the parent.
        Assert.NotEqual(childVersion, child.Transform.PoseVersion);
        // Fails if the child still answers with a world position worked out before its parent
        // moved.
        Near(a.Transform.TransformPoint(new Vector3(0, 0, 1)), child.Transform.Position);
    }

    [Fact]
    public void MovingAParentMovesChildrenInTheWorld()
    {
        var p = new SceneObject("p");
        var c = new SceneObject("c");
        c.Transform.SetParent(p.Transform);
        c.Transform.LocalPosition = new Vector3(0, 0, 1);
        var before = c.Transform.Position;
        p.Transform.Position = new Vector3(0, 3, 0);
        Near(before + new Vector3(0, 3, 0), c.Transform.Position);
        p.Transform.RotateAround(Vector3.Zero, Vector3.UnitY, 90);
        // The child was at (0, 3, 1), and a quarter turn about the world Y axis takes +Z to +X.
        // The parent lies on that axis and stays where it is.
        Near(new Vector3(1, 3, 0), c.Transform.Position);
    }
}
