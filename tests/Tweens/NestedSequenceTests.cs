/*
 * Checks that a sequence placed inside another still runs its closing callback and its own
 * completion, ahead of the outer completion. One theory varies the part before it, the time source
 * and the length, and all callbacks write to one list, so the order is tested too.
 */
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Tweens;
using Tetherfall.Tests.Support;
using Xunit;

namespace Tetherfall.Tests.Tweens;

public class NestedSequenceTests : IDisposable
{
    private readonly TestEngine t = new();

    public void Dispose() => t.Dispose();

    [Theory]
    [InlineData(false, false, 0.2f)]
    [InlineData(true, false, 0.2f)]
    [InlineData(false, true, 0.2f)]
    [InlineData(true, true, 0.25f)]
    [InlineData(true, true, 1f / 60f * 12f)]
    public void ACallbackAtTheEndOfANestedSequenceRunsAndSoDoesItsCompletion(bool partBefore, bool independent, float duration)
    {
        var calls = new List<string>();
        var o = new SceneObject("o");
        if (independent)
        {
            // Scaled time now stands still, so only SetUpdate(true) on the outer sequence can move
            // things, and it has to carry the inner one along.
            t.Engine.Time.TimeScale = 0;
        }

        var inner = Tween.Sequence()
            .Append(o.Transform.TweenScale(2f, duration))
            .AppendCallback(() => calls.Add("inner end"))
            .OnComplete(() => calls.Add("inner complete"));
        var outer = Tween.Sequence();
        if (partBefore)
        {
            outer.Append(o.Transform.TweenMove(new System.Numerics.Vector3(1, 0, 0), 0.1f));
        }

        outer.Append(inner).OnComplete(() => calls.Add("outer complete"));
        if (independent)
        {
            outer.SetUpdate(true);
        }

        // The longest case lasts 0.1 + 0.25 = 0.35 s, well inside this second.
        t.StepSeconds(1f);
        Assert.Equal(new[] { "inner end", "inner complete", "outer complete" }, calls);
    }
}
