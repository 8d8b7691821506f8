/*
 * Checks how ButtonAnimation shares an object between a looping-in-wait animation and the one
 * played on a press. A click starts the press animation and holds the idle one; when the press
 * ends, the idle one plays on. Both tweens are created by hand before the ButtonAnimation is added
 * and wired to them.
 */
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Interface;
using Xunit;

namespace Tetherfall.Tests.Flow;

public class ButtonAnimationTests
{
    [Fact]
    public void APressAnimationPlaysOnceAtATimeAndHoldsTheObjectsOtherAnimations()
    {
        using var t = new Tetherfall.Tests.Support.TestEngine();
        var o = SceneObject.CreateWithRect("Button");
        var button = o.AddComponent<Button>();
        var idle = o.AddComponent<Tetherfall.Platform.Tweens.TweenAnimation>();
        idle.animationType = Tetherfall.Platform.Tweens.TweenAnimationType.Rotate;
        idle.endValueV3 = new System.Numerics.Vector3(0, 0, 90);
        idle.duration = 4f;
        // Both tweens keep autoKill off, so they still exist to be resumed or played again.
        idle.autoKill = false;
        idle.CreateTween();
        var press = o.AddComponent<Tetherfall.Platform.Tweens.TweenAnimation>();
        press.animationType = Tetherfall.Platform.Tweens.TweenAnimationType.UniformScale;
        press.endValueFloat = 0.5f;
        press.duration = 0.5f;
        // Only a click may start this one.
        press.autoPlay = false;
        press.autoKill = false;
        press.CreateTween();
        var anim = o.AddComponent<ButtonAnimation>();
        anim.button = button;
        anim.animation = press;
        t.Step(2);
        Assert.True(idle.IsPlaying);

        button.Click();
        t.Step(3);
        Assert.True(press.IsPlaying);
        Assert.False(idle.IsPlaying);
        var elapsed = press.Tween.Elapsed;
        t.Step(3);
        button.Click();
        t.Step(3);
        // Six steps lie between the two readings. A restart at the second click would put the
        // elapsed time back to about three steps, close to the first reading, and fail the margin.
        Assert.True(press.Tween.Elapsed > elapsed + 0.05f, "a press while the animation plays must not restart it");

        // Longer than the press animation's 0.5 seconds, so it is over even if counted from the
        // second click.
        t.StepSeconds(0.6f);
        Assert.False(press.IsPlaying);
        Assert.True(idle.IsPlaying);
    }
}
