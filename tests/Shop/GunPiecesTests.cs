/*
 * Checks two components of the gun shop: the pistol that repeats its shot while the pointer is
 * held, and the close-up that presents a new gun. The first test steps the engine frame by frame
 * and counts shots from changes in the pistol's state, and the second calls the close-up's two
 * methods and looks at the canvas, cameras and objects they switch.
 */
using System.Numerics;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Interface;
using Tetherfall.Platform.Rendering;
using Tetherfall.Tests.Support;
using Xunit;

namespace Tetherfall.Tests.Shop;

public sealed class GunPiecesTests : IDisposable
{
    private readonly TestEngine t = new();

    public void Dispose() => t.Dispose();

    [Fact]
    public void APistolHeldDownFiresOnceAPerDelay()
    {
        var pistol = new SceneObject("Pistol").AddComponent<PistolGun>();
        pistol.FireDelay = 0.5f;
        var shots = 0;
        t.Engine.Input.Press(new Vector2(360, 640));
        for (var frame = 0; frame < 66; frame++)
        {
            var before = pistol.InFire;
            t.Step();
            // A shot is counted when InFire turns from false to true within a frame. The 66 frames
            // of 1/60 s make 1.1 s, which gives shots near 0, 0.5 and 1.0 s.
            if (!before && pistol.InFire)
            {
                shots++;
            }
        }

        // Held for 1.1 s: a shot at once, then one each time the half-second reload ends.
        Assert.Equal(3, shots);
        t.Engine.Input.Release();
        // Longer than the 0.5 s delay, so the last reload has time to end and no new shot may
        // follow the release.
        t.StepSeconds(0.6f);
        Assert.False(pistol.InFire);
    }

    [Fact]
    public void TheCloseUpHidesPlayAndDrawsTheInterfaceThroughItsCameraUntilItIsDismissed()
    {
        var gameplay = new SceneObject("Gameplay");
        var canvas = SceneObject.CreateWithRect("Canvas").AddComponent<Canvas>();
        // The empty array serves just to run the selection twice; its null elements are ignored.
        var closeUp = new Camera[2].Select((_, i) => new SceneObject($"Cam{i}").AddComponent<Camera>()).ToArray();
        var root = new SceneObject("NewGun");
        // Four hidden children are made so that the test can tell showing the first three from
        // showing them all.
        var shown = Enumerable.Range(0, 4).Select(i =>
        {
            var child = new SceneObject($"Part{i}");
            child.Transform.SetParent(root.Transform, false);
            child.SetActive(false);
            return child;
        }).ToArray();
        var take = root.AddComponent<TakeNewGun>();
        take._canvas = canvas;
        take._newItemCamera = closeUp[0];
        take._normalCam = closeUp[1];
        take.gameplay = gameplay;
        // Adding the component to an active object has already registered it as the instance,
        // before a method is called on it.
        Assert.Same(take, TakeNewGun.Instance);

        take.ChangeCam();
        Assert.False(gameplay.ActiveSelf);
        Assert.Equal([true, true, true, false], shown.Select(s => s.ActiveSelf));
        Assert.Equal(CanvasRenderMode.ScreenSpaceCamera, canvas.RenderMode);
        Assert.Same(closeUp[0], canvas.WorldCamera);

        // Dismissing puts the canvas back to overlay mode, hands it the normal camera and hides
        // the close-up's own root.
        take.DisThis();
        Assert.Equal(CanvasRenderMode.ScreenSpaceOverlay, canvas.RenderMode);
        Assert.Same(closeUp[1], canvas.WorldCamera);
        Assert.False(root.ActiveSelf);
    }
}
