using System.Numerics;
using Tetherfall.Platform.Hosts;
using Tetherfall.Platform.Input;
using Tetherfall.Platform.Rendering;
using Tetherfall.Tests.Support;
using Xunit;

namespace Tetherfall.Tests.Rendering;

/// <summary>
/// The free camera (F6 in the window) on level 1, driven by keys through the input layer: the level
/// pauses, the frame is drawn from where the keys moved the free camera, the game's own camera keeps
/// its place, and F6 again gives the game its time back.
/// </summary>
public sealed class FreeCameraTests
{
    [Fact]
    public void F6PausesTheLevelAndTheKeysMoveOnlyWhatIsDrawn()
    {
        using var t = new TestEngine(RepoPaths.Content);
        t.Engine.Scenes.LoadSceneImmediate(t.Engine.Scenes.BuildIndexOf("Level1"));
        t.Step(10);
        t.Engine.Time.TimeScale = 0.5f; // the level in slow motion, as after a cut
        var free = new FreeCamera(t.Engine);
        var cam = Camera.Main!;
        var own = cam.Transform.Position;

        Frame(t, free, press: Key.F6);
        Assert.True(free.Active);
        Assert.Equal(0f, t.Engine.Time.TimeScale);
        var gameTime = t.Engine.Time.GameTime;

        t.Engine.Input.PressKey(Key.W);
        for (var i = 0; i < 30; i++)
        {
            Frame(t, free);
        }

        t.Engine.Input.ReleaseKey(Key.W);
        Frame(t, free);
        Assert.Equal(gameTime, t.Engine.Time.GameTime);

        free.BeginDraw();
        var drawnFrom = cam.Transform.Position;
        free.EndDraw();
        Assert.InRange(Vector3.Distance(own, drawnFrom), 3.5f, 4.5f); // 8 units a second for half a second
        Assert.True(Vector3.Dot(drawnFrom - own, cam.Transform.Forward) > 3f);
        Assert.Equal(own, cam.Transform.Position);

        Frame(t, free, press: Key.F6);
        Assert.False(free.Active);
        Assert.Equal(0.5f, t.Engine.Time.TimeScale);
    }

    private static void Frame(TestEngine t, FreeCamera free, Key press = Key.None)
    {
        if (press != Key.None)
        {
            t.Engine.Input.PressKey(press);
        }

        t.Step();
        free.Update(TestEngine.FrameTime);
        if (press != Key.None)
        {
            t.Engine.Input.ReleaseKey(press);
        }
    }
}
