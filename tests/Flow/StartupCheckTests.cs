/*
 * Holds the content check open with a task the test itself completes, so Play is pressed while the
 * check is still running. With an empty result the game must run. With one error the game must
 * stay stopped and ContentFailure must carry that error.
 */
using Tetherfall.Platform.Content;
using Tetherfall.Platform.Core;
using Tetherfall.Tests.Support;
using Xunit;

namespace Tetherfall.Tests.Flow;

/// <summary>The whole content check runs beside the first load; play waits for it and never begins on broken content.</summary>
public sealed class StartupCheckTests
{
    private static void PressPlay(TestEngine t)
    {
        // The first step lets layout place the button before its rectangle is read; press and
        // release then get a step each.
        t.Step();
        var rect = SceneObject.Find("UiManager/StartPanel/Items/PlayButton")!.RectTransform!.ScreenRect;
        t.Engine.Input.Press(rect.Center);
        t.Step();
        t.Engine.Input.Release();
        t.Step();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void PlayWaitsForTheCheckStillRunningAndStartsOnlyWhenItFoundNothing(bool broken)
    {
        using var t = new TestEngine(RepoPaths.Content);
        var finish = new TaskCompletionSource<IReadOnlyList<ContentError>>();
        t.Engine.WatchContentCheck(finish.Task);
        t.Engine.Scenes.LoadSceneImmediate("Level1");
        t.Step(3);
        Assert.Null(t.Engine.ContentFailure);

        // The check ends on another thread while the press waits for it.
        var error = new ContentError("scenes/Level9.scene.json", "$.objects[3]", "unknown component type 'NoSuchThing'");
        // The result must come from another thread: if the press blocks this one, a SetResult
        // placed after it would never run.
        var ender = new Thread(() =>
        {
            Thread.Sleep(200);
            finish.SetResult(broken ? new[] { error } : Array.Empty<ContentError>());
        });
        ender.Start();
        PressPlay(t);
        ender.Join();

        Assert.True(finish.Task.IsCompleted);
        Assert.Equal(!broken, GameManager.instance!.isGameRunning);
        Assert.Equal(broken ? error : null, t.Engine.ContentFailure?.Errors.Single());
    }
}
