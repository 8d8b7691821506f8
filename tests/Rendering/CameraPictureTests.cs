/*
 * Checks when a camera that draws into a texture needs drawing again. The constructor sets up a
 * camera that sees only one layer, a model on that layer and another object off it. Tests then
 * change things and ask the renderer through Due, passing the time themselves, so no real clock is
 * involved. A true answer also counts as a drawing, so the order and number of the calls matter.
 */
using System.Numerics;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Rendering;
using Tetherfall.Tests.Support;
using Xunit;

namespace Tetherfall.Tests.Rendering;

/// <summary>When a camera's picture is drawn again: only when what it shows changed, and no more often than its rate.</summary>
public sealed class CameraPictureTests : IDisposable
{
    private const int StandLayer = 5;
    private readonly TestEngine t = new();
    private readonly WorldRenderer renderer;
    private readonly Camera camera;
    private readonly RenderTexture picture = new(200, 100);
    private readonly SceneObject model;
    private readonly SceneObject elsewhere;

    public CameraPictureTests()
    {
        renderer = new WorldRenderer(t.Engine);
        camera = new SceneObject("StandCamera").AddComponent<Camera>();
        // The mask has one bit per layer, here 1 << 5 = 32, so the rock on layer 0 is left out.
        camera.cullingMask = 1 << StandLayer;
        camera.targetTexture = picture;
        model = Mesh("Gun", StandLayer);
        elsewhere = Mesh("Rock", 0);
    }

    public void Dispose() => t.Dispose();

    private static SceneObject Mesh(string name, int layer)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.AddComponent<MeshFilter>().primitive = PrimitiveKind.Box;
        o.AddComponent<MeshRenderer>().SharedMaterial = Material.Create(Color.White);
        return o;
    }

    /// <summary>
    /// Not a plain question: after a true answer the renderer takes the present state as drawn and
    /// says no until something changes again. Passing false for exists stands for a texture whose
    /// contents are gone.
    /// </summary>
    private bool Due(double now, bool exists = true) => renderer.PictureDue(RenderWorld.For(t.Engine), camera, picture, exists, now);

    [Fact]
    public void APictureIsDrawnAgainOnlyWhenSomethingItShowsChanged()
    {
        Assert.True(Due(0.0));
        Assert.False(Due(0.1));

        // What other cameras see is not in the picture.
        elsewhere.Transform.Position = new Vector3(3, 0, 0);
        Assert.False(Due(0.2));

        // The changes pile up on one scene. Each is asked about twice, first to see that it is
        // noticed and then that it causes only one drawing. The light counts although it was not
        // put on the camera's layer.
        var changes = new (string What, Action Change)[]
        {
            ("the model moved", () => model.Transform.EulerAngles = new Vector3(0, 30, 0)),
            ("its colour changed", () => model.GetComponent<MeshRenderer>()!.SharedMaterial!.color = Color.Red),
            ("the camera moved", () => camera.Transform.Position = new Vector3(0, 1, -4)),
            ("the picture was resized", () => picture.Resize(300, 150)),
            ("the light turned", () => new SceneObject("Sun").AddComponent<Light>().Transform.EulerAngles = new Vector3(50, 0, 0)),
            ("another model came in", () => Mesh("Sword", StandLayer)),
        };
        // Steps of 0.1 seconds are long enough that the rate limit does not hide a change.
        var now = 1.0;
        foreach (var (what, change) in changes)
        {
            change();
            Assert.True(Due(now += 0.1), what);
            Assert.False(Due(now += 0.1), what + ", then nothing");
        }

        // A picture whose GPU copy was lost (a new window) is drawn whatever changed.
        Assert.True(Due(now += 0.1, exists: false));
    }

    [Fact]
    public void WhileItKeepsChangingThePictureIsDrawnAtMostAtItsRateAndItsLastStateIsShown()
    {
        camera.pictureRate = 30f;
        Assert.True(Due(0.0));
        // The drawing at time 0 is not counted. At 30 a second, frame 1 comes too early and frame
        // 2 is due, so one second of 60 frames allows 30 drawings; 29 is accepted for rounding in
        // the times.
        var drawn = 0;
        var now = 0.0;
        for (var frame = 1; frame <= 60; frame++)
        {
            now = frame / 60.0;
            model.Transform.EulerAngles = new Vector3(0, frame * 0.75f, 0);
            drawn += Due(now) ? 1 : 0;
        }

        Assert.InRange(drawn, 29, 30);

        // The turning stops between two drawings: the next one due shows where it stopped, then it rests.
        model.Transform.EulerAngles = new Vector3(0, 90, 0);
        // If the last drawing was in frame 60, the next frame is too early and only the one after
        // it is due. A refused call must therefore not forget the change. Once the first call says
        // yes, the second is not made.
        var caughtUp = Due(now + 1 / 60.0) || Due(now + 2 / 60.0);
        Assert.True(caughtUp);
        Assert.False(Due(now + 3 / 60.0));
    }

    [Fact]
    public void LiveParticlesOnItsLayerCountAsChangingInEveryFrame()
    {
        var sparks = new SceneObject("Sparks") { Layer = StandLayer }.AddComponent<ParticleSystem>();
        sparks.bursts.Add(new ParticleBurst(0, 5));
        t.Step(2);
        Assert.True(sparks.ParticleCount > 0);
        // Nothing is stepped or changed between the two calls, so only the live particles can make
        // the second one due.
        Assert.True(Due(10.0));
        Assert.True(Due(10.1));
    }
}
