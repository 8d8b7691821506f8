/*
 * Checks that the camera maps between world, viewport and screen space consistently, and that main
 * camera selection and visibility tests follow the state of the scene. Viewport coordinates run
 * from 0 to 1 across the view and screen coordinates are those fractions of Screen.Width and
 * Screen.Height, with the origin at the bottom left and Z holding the depth in world units. Tests
 * build cameras through MakeCamera while a TestEngine is alive, then compare a projection with
 * hand-worked geometry or with its own inverse.
 */
using System.Numerics;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Geometry;
using Tetherfall.Platform.Rendering;
using Tetherfall.Tests.Support;
using Xunit;

namespace Tetherfall.Tests.Rendering;

public sealed class CameraTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the engine exists before the
    /// test body creates objects and is disposed before the next case gets its own.
    /// </summary>
    private readonly TestEngine t = new();

    public void Dispose() => t.Dispose();

    /// <summary>
    /// The default tag makes the camera a candidate for Camera.Main; tests that need a camera which
    /// must not win by its tag pass "Untagged".
    /// </summary>
    private static Camera MakeCamera(Vector3 position, Vector3 euler, float fov = 60f, string tag = Camera.MainCameraTag)
    {
        var o = new SceneObject("Camera") { Tag = tag };
        o.Transform.Position = position;
        o.Transform.EulerAngles = euler;
        var c = o.AddComponent<Camera>();
        c.fieldOfView = fov;
        return c;
    }

    [Fact]
    public void RightIsRightAndUpIsUpOnScreen()
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);

        var centre = cam.WorldToScreenPoint(new Vector3(0, 0, 5));
        Assert.Equal(Screen.Width / 2f, centre.X, 3);
        Assert.Equal(Screen.Height / 2f, centre.Y, 3);
        // Z is the distance along the view direction, not a normalised depth, and the conversions
        // back to world space rely on that.
        Assert.Equal(5f, centre.Z, 4);

        var right = cam.WorldToScreenPoint(new Vector3(1, 0, 5));
        var up = cam.WorldToScreenPoint(new Vector3(0, 1, 5));
        Assert.True(right.X > centre.X + 10, $"+X at x={right.X}");
        Assert.Equal(centre.Y, right.Y, 3);
        Assert.True(up.Y > centre.Y + 10, $"+Y at y={up.Y} (origin bottom left)");

        // A camera turned to face +X sees +Z on its left.
        var turned = MakeCamera(Vector3.Zero, new Vector3(0, 90, 0), tag: "Untagged");
        Assert.True(turned.WorldToViewportPoint(new Vector3(5, 0, 1)).X < 0.5f);
        Assert.True(turned.WorldToViewportPoint(new Vector3(5, 0, -1)).X > 0.5f);
    }

    [Fact]
    public void TopOfTheViewIsHalfTheFieldOfViewUp()
    {
        // Half of 90 degrees is 45 and its tangent is 1, so at depth 4 the view reaches 4 units up
        // and 4 times the aspect sideways. Those points must land exactly on the viewport edge at
        // 1.
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero, fov: 90f);

        // With 90 degrees the top edge at depth d is d units up; the side edge is d times the aspect.
        var top = cam.WorldToViewportPoint(new Vector3(0, 4, 4));
        Assert.Equal(1f, top.Y, 4);
        var side = cam.WorldToViewportPoint(new Vector3(4 * cam.Aspect, 0, 4));
        Assert.Equal(1f, side.X, 4);
    }

    public static TheoryData<Vector3, Vector3> Poses => new()
    {
        { new Vector3(0, 0, 0), new Vector3(0, 0, 0) },
        { new Vector3(3, 8, -12), new Vector3(25, 10, 0) },
        { new Vector3(-5, 2, 4), new Vector3(-10, 200, 5) },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void WorldScreenAndViewportConversionsRoundTrip(Vector3 position, Vector3 euler)
    {
        var cam = MakeCamera(position, euler);
        // X and Y are viewport fractions and Z is depth. The last point lies outside the view on
        // both axes, so the round trip also fails if a conversion clamps to the range 0 to 1.
        var points = new[] { new Vector3(0.2f, 0.1f, 7f), new Vector3(0.9f, 0.95f, 0.5f), new Vector3(-0.3f, 1.4f, 40f) };
        foreach (var vp in points)
        {
            var world = cam.ViewportToWorldPoint(vp);
            var back = cam.WorldToViewportPoint(world);
            Assert.Equal(vp.X, back.X, 3);
            Assert.Equal(vp.Y, back.Y, 3);
            Assert.Equal(vp.Z, back.Z, 3);

            var screen = cam.WorldToScreenPoint(world);
            Assert.Equal(vp.X * Screen.Width, screen.X, 1);
            Assert.Equal(vp.Y * Screen.Height, screen.Y, 1);
            var again = cam.ScreenToWorldPoint(screen);
            // The tolerance grows with depth, because a small screen error spreads with distance:
            // 0.007 units at depth 7 and 0.04 at depth 40, but never under 0.001.
            Assert.True(Vector3.Distance(world, again) < 1e-3f * MathF.Max(1f, vp.Z), $"{world} came back as {again}");
        }
    }

    [Fact]
    public void RayThroughAScreenPointPassesThroughTheWorldPointShownThere()
    {
        var cam = MakeCamera(new Vector3(2, 6, -10), new Vector3(20, -15, 0));
        var target = new Vector3(-1.5f, 0.5f, 6f);
        var screen = cam.WorldToScreenPoint(target);

        var ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        Assert.Equal(1f, ray.Direction.Length(), 4);
        // With a unit direction this dot product is the distance along the ray to the point
        // nearest the target, so GetPoint(along) equals the target only if the ray passes through
        // it.
        var along = Vector3.Dot(target - ray.Origin, ray.Direction);
        Assert.True(along > 0);
        Assert.True(Vector3.Distance(ray.GetPoint(along), target) < 1e-3f);

        // The ray starts on the near plane.
        Assert.Equal(cam.nearClipPlane, cam.WorldToViewportPoint(ray.Origin).Z, 3);
    }

    [Fact]
    public void AWiderWindowShowsMoreSidewaysAtTheSameScale()
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        var p = new Vector3(1, 0, 5);
        // Both offsets are measured from the centre and must be read before the width changes. At
        // 60 degrees and depth 5 the half height is about 2.89 units, so one unit covers about
        // 0.173 of the screen height in pixels, whatever the width.
        var narrowPixels = cam.WorldToScreenPoint(p).X - Screen.Width / 2f;
        var narrowViewport = cam.WorldToViewportPoint(p).X - 0.5f;
        Screen.Width *= 2;

        // The vertical field of view is fixed: the same world width covers the same pixels, half the viewport.
        Assert.Equal(narrowPixels, cam.WorldToScreenPoint(p).X - Screen.Width / 2f, 2);
        Assert.Equal(narrowViewport / 2f, cam.WorldToViewportPoint(p).X - 0.5f, 4);
    }

    [Fact]
    public void MainCameraIsTheTaggedLiveOneElseTheFirst()
    {
        Assert.Null(Camera.Main);
        var plain = MakeCamera(Vector3.Zero, Vector3.Zero, tag: "Untagged");
        Assert.Same(plain, Camera.Main);

        var tagged = MakeCamera(Vector3.One, Vector3.Zero);
        Assert.Same(tagged, Camera.Main);

        tagged.SceneObject.SetActive(false);
        Assert.Same(plain, Camera.Main);

        // The tagged camera is made active again first, so that its destruction, and not its
        // inactive state, is what hands the role back. The lookup is checked after a step, so
        // destruction need not take effect at once.
        tagged.SceneObject.SetActive(true);
        EngineObject.Destroy(tagged.SceneObject);
        t.Step();
        Assert.Same(plain, Camera.Main);
    }

    /// <summary>
    /// Bounds takes half sizes here. The last box spans 4 to 36 in Y, and at depth 10 the view
    /// reaches about 5.77 up, so it overlaps although its centre at 20 is far outside.
    /// </summary>
    [Fact]
    public void TheCameraSeesWhatIsInItsViewAndNothingBehindOrBeyond()
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        cam.farClipPlane = 100f;
        var box = new Vector3(0.5f);
        Assert.True(cam.CanSee(new Bounds(new Vector3(0, 0, 10), box)));
        Assert.False(cam.CanSee(new Bounds(new Vector3(0, 0, -10), box)));
        Assert.False(cam.CanSee(new Bounds(new Vector3(0, 0, 120), box)));

        // Just inside every corner of the view is seen; well outside each side is not.
        foreach (var (x, y) in new[] { (0f, 0.99f), (0f, 0.01f), (0.99f, 0.5f), (0.01f, 0.5f), (0.99f, 0.99f) })
        {
            var inside = cam.ViewportToWorldPoint(new Vector3(x, y, 20f));
            Assert.True(cam.CanSee(new Bounds(inside, new Vector3(0.01f))), $"({x}, {y}) inside");
            // Each coordinate is pushed past the edge it was near, while exactly 0.5 stays
            // centred. So (0.99, 0.5) becomes (1.3, 0.5) and tests one side alone, and (0, 0.99)
            // becomes (-0.3, 1.3) and tests a corner.
            var outside = cam.ViewportToWorldPoint(new Vector3(x > 0.5f ? 1.3f : x < 0.5f ? -0.3f : 0.5f, y > 0.5f ? 1.3f : y < 0.5f ? -0.3f : 0.5f, 20f));
            Assert.False(cam.CanSee(new Bounds(outside, new Vector3(0.01f))), $"({x}, {y}) outside");
        }

        // A big box whose centre is out of view but which reaches into it is seen.
        Assert.True(cam.CanSee(new Bounds(new Vector3(0, 20, 10), new Vector3(1, 16, 1))));
    }
}
