/*
 * Plays presses, drags and releases through the engine's input and checks what the sword makes of
 * them: the pole's offset, the blade's collider, the notifications and the cutting plane. Input
 * takes effect when the engine steps, so a raw Press or Drag is followed by a Step before anything
 * is read. Each test makes its own SwordRange, so no swing carries over from another one. The
 * cutting plane and the size check are called directly with chosen points.
 */
using System.Numerics;
using Tetherfall.Platform.Core;
using Xunit;

namespace Tetherfall.Tests.Sword;

/// <summary>The sword's drag arithmetic, its collider and its notifications, driven through the input layer.</summary>
public sealed class SwordControllerTests
{
    /// <summary>
    /// A screen point away from the interface, so a press here is free to swing the sword.
    /// </summary>
    private static readonly Vector2 Middle = new(360, 500);

    [Fact]
    public void APressStartsTheDragWithoutMovingThePoleAndTheBladeIsLiveOnlyUntilTheRelease()
    {
        using var r = new SwordRange();
        var events = new List<string>();
        r.Sword.m_OnGrab.AddListener(() => events.Add("grab"));
        r.Sword.m_OnStartMoving.AddListener(() => events.Add("start"));
        r.Sword.m_OnLetGo.AddListener(() => events.Add("let go"));
        r.Sword.m_OnStopMoving.AddListener(() => events.Add("stop"));
        var pole = r.Pole.Position;
        Assert.False(r.Blade.Enabled);

        r.T.Engine.Input.Press(Middle);
        r.T.Step();
        Assert.True(r.Sword.IsDragging);
        Assert.True(r.Blade.Enabled);
        // The first frame of a press has no earlier point to measure from, so the drag begins with
        // no movement.
        Assert.Equal(Vector3.Zero, r.Sword.PoleOffset);
        Assert.Equal(pole, r.Pole.Position);
        Assert.Equal(new[] { "grab", "start" }, events);

        r.T.Engine.Input.Drag(Middle + new Vector2(30, 0));
        r.T.Step();
        Assert.True(r.Sword.PoleOffset.X > 0f, "the pole follows a drag to the right from the second frame");
        // A purely sideways drag must not leak into the vertical offset.
        Assert.Equal(0f, r.Sword.PoleOffset.Y, 5);

        r.Release();
        Assert.False(r.Sword.IsDragging);
        Assert.False(r.Blade.Enabled);
        // A release mirrors the press: letting go is announced before the stop.
        Assert.Equal(new[] { "grab", "start", "let go", "stop" }, events);
    }

    [Fact]
    public void APressThatBeganOnTheInterfaceNeverSwingsTheSwordEvenWhenItSlidesOff()
    {
        using var r = new SwordRange();
        var grabs = 0;
        r.Sword.m_OnGrab.AddListener(() => grabs++);

        r.Drag(r.ButtonPoint, r.ButtonPoint + new Vector2(300, 400), 10);
        // The mark is set by where the press began and lasts until the release, although the
        // pointer has long left the button.
        Assert.True(r.Sword.IsPointerDownedOnUI);
        Assert.False(r.Sword.IsDragging);
        Assert.False(r.Blade.Enabled);
        Assert.Equal(Vector3.Zero, r.Sword.PoleOffset);
        r.Release();
        Assert.False(r.Sword.IsPointerDownedOnUI);

        // The next press off the interface swings as usual.
        r.Drag(Middle, Middle + new Vector2(-40, 0), 2);
        Assert.True(r.Blade.Enabled);
        // A single grab in total, so the press on the button added none.
        Assert.Equal(1, grabs);
    }

    [Fact]
    public void ThePoleStaysInsideItsBoxFifteenUnitsInFrontOfTheCameraAtCameraDepthZero()
    {
        using var r = new SwordRange();
        // Works as half the box's extent: the offset is held between minus and plus this size on
        // each axis.
        var size = r.Sword.m_BoundsSize;
        var cam = r.Camera;

        // Far past the box in both directions, up-right then down-left.
        r.Drag(Middle, new Vector2(700, 1200), 30);
        Assert.Equal(size.X, r.Sword.PoleOffset.X, 4);
        Assert.Equal(size.Y, r.Sword.PoleOffset.Y, 4);
        r.Release();
        r.Drag(new Vector2(700, 1200), new Vector2(10, 10), 40);
        Assert.Equal(-size.X, r.Sword.PoleOffset.X, 4);
        Assert.Equal(-size.Y, r.Sword.PoleOffset.Y, 4);

        var centre = r.Sword.BoxCentre(cam);
        // Measured in the camera's own axes, a depth of zero means the pole only moves in the
        // plane parallel to the screen through the box's centre.
        var local = cam.Transform.InverseTransformVector(r.Pole.Position - centre);
        Assert.Equal(0f, local.Z, 4);
        Assert.Equal(-size.X, local.X, 3);

        // The box's centre is 15 units along the camera's middle ray, moved by the box offset.
        var offset = cam.Transform.TransformVector(r.Sword.m_BoundsOffset);
        // Taking the offset away again gives the point on the middle ray, which is what lies 15
        // units off.
        Assert.Equal(15f, Vector3.Distance(cam.Transform.Position, centre - offset), 3);
    }

    [Fact]
    public void InSlowMotionThePoleAndTheArmMoveAsFastInRealTimeAsAtFullSpeed()
    {
        (Vector3 Offset, Quaternion Arm) SwingAt(float timeScale)
        {
            // A new range for each speed, so both swings start from the same pole and arm.
            using var r = new SwordRange();
            Time.TimeScale = timeScale;
            r.Drag(Middle, Middle + new Vector2(120, 0), 4);
            return (r.Sword.PoleOffset, SwordRange.Get("Player/Sword Rig/Arm").Transform.Rotation);
        }

        var full = SwingAt(1f);
        var slow = SwingAt(0.3f);
        // Makes sure the pole really moved, since two swings that did nothing would also be equal.
        Assert.True(full.Offset.X > 0.5f);
        Assert.Equal(full.Offset.X, slow.Offset.X, 4);
        // A quaternion and its negative are the same turn, hence the absolute value. The limit
        // allows a difference of about half a degree.
        Assert.True(MathF.Abs(Quaternion.Dot(full.Arm, slow.Arm)) > 0.99999f, "the arm turned as far at both speeds");
    }

    [Fact]
    public void TheSwingTurnsIntoACuttingPlaneAcrossItAndTheSwordsForwardThroughTheContact()
    {
        using var r = new SwordRange();
        var cam = r.Camera;
        var contact = new Vector3(0.5f, 1.2f, 4f);

        // Before any drag the swing points up the screen: the plane stands upright along the sword.
        var upright = r.Sword.SplitPlane(cam, contact);
        // The sign of X is ignored, because a normal to the left or to the right describes the
        // same upright cut.
        Assert.True(MathF.Abs(upright.Normal.Y) < 0.01f && MathF.Abs(upright.Normal.X) > 0.99f, $"upright cut, normal {upright.Normal}");
        // Zero means the contact point lies on the plane.
        Assert.Equal(0f, Plane.DotCoordinate(upright, contact), 4);

        // A slash to the right cuts level; the normal is (right x forward), pointing down.
        r.Drag(Middle, Middle + new Vector2(90, 0), 3);
        var level = r.Sword.SplitPlane(cam, contact);
        // With right as (1, 0, 0) and forward as (0, 0, 1), the cross product is (0, -1, 0).
        Assert.Equal(-1f, level.Normal.Y, 3);
        Assert.Equal(0f, Plane.DotCoordinate(level, contact), 4);

        // Held still, the swing falls back to the right: the same level cut.
        r.T.Step();
        Assert.Equal(Vector3.Zero, r.Sword.LastDiff);
        Assert.Equal(-1f, r.Sword.SplitPlane(cam, contact).Normal.Y, 3);
    }

    [Fact]
    public void TheSizeCheckWantsEnoughOnTheSmallerSideOfTheCut()
    {
        using var r = new SwordRange();
        var at = r.Sword.Transform;
        // Points in the sword's local space, reaching one unit to each side, which is one times
        // the scale in the world.
        Vector3[] bar = { new(-1, 0, 0), new(1, 0, 0), new(0, 0, 0) };
        var s = at.LossyScale.X;

        // Through the middle, near one end, and past the end (the fixture's rig is scaled by the player).
        Assert.True(r.Sword.SizeCheck(bar, at, new Plane(Vector3.UnitX, -at.Position.X)));
        // At 0.9 of the way to the end, only a tenth of a unit is left on the smaller side.
        Assert.False(r.Sword.SizeCheck(bar, at, new Plane(Vector3.UnitX, -(at.Position.X + (0.9f * s)))));
        Assert.False(r.Sword.SizeCheck(bar, at, new Plane(Vector3.UnitX, -(at.Position.X + (2f * s)))));
        // No points at all count as too small and do not throw.
        Assert.False(r.Sword.SizeCheck(Array.Empty<Vector3>(), at, new Plane(Vector3.UnitX, 0)));
    }

    [Fact]
    public void ThePauseSwitchesTheSwordOffMidSwingAndPlaySwitchesItBackOn()
    {
        using var r = new SwordRange();
        var events = new List<string>();
        r.Sword.m_OnLetGo.AddListener(() => events.Add("let go"));
        r.Sword.m_OnStopMoving.AddListener(() => events.Add("stop"));
        r.Drag(Middle, Middle + new Vector2(60, 0), 3);
        Assert.True(r.Blade.Enabled);

        r.Game.PauseGameplay();
        // Pausing has to end the swing as a release would, with the same two notifications, or the
        // blade would stay live under the pause.
        Assert.False(r.Sword.Enabled);
        Assert.False(r.Sword.IsDragging);
        Assert.False(r.Blade.Enabled);
        Assert.Equal(new[] { "let go", "stop" }, events);

        // Paused, a drag does nothing; play brings the sword back for the next press.
        r.T.Engine.Input.Drag(Middle + new Vector2(200, 0));
        r.T.Step();
        Assert.False(r.Sword.IsDragging);
        // Ends the old press, so that the drag after play begins with a new one.
        r.Release();
        r.Game.ContinueGameplay();
        Assert.True(r.Sword.Enabled);
        r.Drag(Middle, Middle + new Vector2(30, 0), 1);
        Assert.True(r.Sword.IsDragging);
    }
}
