/*
 * Builds sequences from tweens, intervals, callbacks and other sequences, then steps the engine
 * and checks when each part runs and where it leaves its target. Callbacks write into local lists
 * or counters, which show order and repeats that a final value would hide. Step lengths are picked
 * to stop in the middle of a part or just past an end, so changing a duration means working out
 * the expected values again.
 */
using System.Numerics;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Tweens;
using Tetherfall.Tests.Support;
using Xunit;

namespace Tetherfall.Tests.Tweens;

public class SequenceTests : IDisposable
{
    private readonly TestEngine te = new();

    public void Dispose() => te.Dispose();

    [Fact]
    public void PartsRunInOrderAndJoinedPartsOverlap()
    {
        var t = new SceneObject("Panel").Transform;
        var order = new List<string>();
        var seq = Tween.Sequence()
            .Append(t.TweenMoveX(1f, 0.2f).SetEase(Ease.Linear).OnComplete(() => order.Add("x")))
            .Join(t.TweenScale(2f, 0.1f).SetEase(Ease.Linear).OnComplete(() => order.Add("scale")))
            .Append(t.TweenMoveY(1f, 0.1f).SetEase(Ease.Linear).OnStart(() => order.Add("y starts")).OnComplete(() => order.Add("y")))
            .AppendCallback(() => order.Add("callback"))
            .OnComplete(() => order.Add("sequence"));
        // The two appended moves add up, 0.2 + 0.1; the joined scale runs beside the first move
        // and the callback takes no time.
        Assert.Equal(0.3f, seq.Duration, 5);

        te.StepSeconds(0.1f);
        Assert.Equal(0.5f, t.Position.X, 2);     // the first part half way
        Assert.Equal(2f, t.LocalScale.X, 3);      // the joined part already done
        Assert.Equal(0f, t.Position.Y);           // the appended part not reached
        te.StepSeconds(0.15f);
        Assert.Equal(1f, t.Position.X);
        Assert.Equal(0.5f, t.Position.Y, 1);
        te.StepSeconds(0.1f);

        // The scale comes first although it was added second, as it ends at 0.1 s and the X move
        // at 0.2 s.
        Assert.Equal(new[] { "scale", "x", "y starts", "y", "callback", "sequence" }, order);
        Assert.Equal(new Vector3(1, 1, 0), t.Position);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void ALaterPartStartsFromWhereTheEarlierOneLeftTheTarget()
    {
        var t = new SceneObject("Logo").Transform;
        // The second scale has to start from 0, where the first ends, and not from the 1 the
        // object had when both were made. Otherwise it would have nothing to animate.
        var seq = Tween.Sequence()
            .Append(t.TweenScale(0f, 0.1f).SetEase(Ease.Linear))
            .Append(t.TweenScale(1f, 0.1f).SetEase(Ease.Linear))
            .SetLoops(2, LoopType.Yoyo);

        te.StepSeconds(0.05f);
        Assert.Equal(0.5f, t.LocalScale.X, 2);
        te.StepSeconds(0.1f);
        Assert.Equal(0.5f, t.LocalScale.X, 2); // on the way back up from 0
        // Two loops of 0.2 s end at 0.4 s and this reaches 0.45 s. The yoyo loop runs back to the
        // starting scale of 1.
        te.StepSeconds(0.3f);
        Assert.Equal(1f, t.LocalScale.X, 4);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void InsertIntervalsCallbacksAndNestedSequencesLandAtTheirTimes()
    {
        var log = new List<(string What, int Frame)>();
        var v = 0f;
        void Mark(string what) => log.Add((what, te.Engine.Time.FrameCount));

        var inner = Tween.Sequence()
            .AppendInterval(0.1f)
            .AppendCallback(() => Mark("inner"));
        // The interval put in front moves everything already placed by 0.1 s: the callback at 0
        // goes to 0.1, the insert at 0.25 to 0.35, the one after the interval to 0.6. The inner
        // callback sits 0.1 s into its own sequence and lands at 0.7.
        var seq = Tween.Sequence()
            .AppendInterval(0.5f)
            .AppendCallback(() => Mark("after interval"))
            .Append(inner)
            .Insert(0.25f, Tween.To(() => v, x => v = x, 1f, 0.25f).SetEase(Ease.Linear).OnStart(() => Mark("inserted")))
            .InsertCallback(0f, () => Mark("at zero"))
            .PrependInterval(0.1f);
        Assert.Equal(0.7f, seq.Duration, 4);

        te.StepSeconds(0.8f);
        Assert.Equal(new[] { "at zero", "inserted", "after interval", "inner" }, log.Select(l => l.What));
        // Made before frame 1, so frame n is n/60 s in: 0.1 s, 0.35 s, 0.6 s and 0.7 s.
        Assert.Equal(new[] { 6, 21, 36, 42 }, log.Select(l => l.Frame));
        Assert.Equal(1f, v);
    }

    [Fact]
    public void APausedSequenceWaitsThenRestartsFromTheTopEachTime()
    {
        var t = new SceneObject("Chest").Transform;
        var starts = 0;
        var seq = Tween.Sequence()
            .AppendCallback(() => starts++)
            .Append(t.TweenLocalRotate(new Vector3(0, 0, 10), 0.4f))
            .Append(t.TweenLocalRotate(new Vector3(0, 0, -10), 0.5f))
            .Append(t.TweenLocalRotate(Vector3.Zero, 0.6f))
            .SetEase(Ease.InOutSine)
            .SetAutoKill(false);
        // Paused before any frame has run, so even the callback at the very start must not have
        // been called.
        seq.Pause();
        te.StepSeconds(0.5f);
        Assert.Equal(0f, t.LocalEulerAngles.Z, 3);
        Assert.Equal(0, starts);

        seq.Play();
        // The three turns take 0.4 + 0.5 + 0.6 = 1.5 s, so 2 s is enough to finish. Auto-kill is
        // off, which keeps the sequence alive for Restart.
        te.StepSeconds(2f);
        Assert.True(seq.IsComplete);
        Assert.InRange(Angle(t.LocalEulerAngles.Z), -0.01f, 0.01f);

        seq.Restart();
        te.StepSeconds(0.6f);
        Assert.True(seq.IsPlaying);
        Assert.InRange(Angle(t.LocalEulerAngles.Z), 0.5f, 10.01f);
        // One start from Play and one from Restart.
        Assert.Equal(2, starts);
        seq.Kill();
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void ARestartingSequenceReplaysItsPartsAndCallbacksEveryLoop()
    {
        var t = new SceneObject("Hand").Transform;
        var loopsStarted = 0;
        var partsDone = 0;
        var seq = Tween.Sequence()
            .AppendCallback(() => loopsStarted++)
            .Append(t.TweenMoveX(1f, 0.1f).SetEase(Ease.Linear).OnComplete(() => partsDone++))
            .SetLoops(3);

        te.StepSeconds(0.15f);
        // 0.15 s is one whole loop of 0.1 s and half of the next, so X has gone back to 0 and is
        // at 0.5 again, with the opening callback run twice.
        Assert.Equal(0.5f, t.Position.X, 2);
        Assert.Equal(2, loopsStarted);
        te.StepSeconds(0.2f);
        Assert.Equal(1f, t.Position.X);
        Assert.Equal(3, loopsStarted);
        Assert.Equal(3, partsDone);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void KillingASequenceKillsItsPartsAndAPartCannotJoinTwoSequences()
    {
        var v = 0f;
        var part = Tween.To(() => v, x => v = x, 1f, 1f);
        var seq = Tween.Sequence().Append(part);
        // The part already belongs to the first sequence, so the second refuses it. The kill below
        // shows that the first still owns it.
        Assert.Throws<InvalidOperationException>(() => Tween.Sequence().Append(part));
        te.StepSeconds(0.2f);
        seq.Kill();
        Assert.False(part.IsActive);
        // Read after the kill, so any later change would mean the part was still running.
        var stopped = v;
        te.StepSeconds(0.2f);
        Assert.Equal(stopped, v);
    }

    [Fact]
    public void SequencePartsOnDestroyedObjectsAreSkippedWhileTheRestGoesOn()
    {
        var gone = new SceneObject("Gone").Transform;
        var kept = new SceneObject("Kept").Transform;
        var seq = Tween.Sequence()
            .Append(gone.TweenMoveX(1f, 0.2f))
            .Join(kept.TweenMoveX(1f, 0.2f));
        te.StepSeconds(0.05f);
        // Destroyed 0.05 s into two overlapping 0.2 s moves. The joined part must still reach its
        // end and the sequence must still finish.
        EngineObject.Destroy(gone.SceneObject);
        te.StepSeconds(0.3f);
        Assert.Equal(1f, kept.Position.X);
        Assert.False(seq.IsActive);
    }

    /// <summary>
    /// Turns an angle from 0 to 360 into one from -180 to 180, so a small turn below zero compares
    /// as such: 350 becomes -10, while 10 stays 10.
    /// </summary>
    private static float Angle(float degrees) => degrees > 180f ? degrees - 360f : degrees;
}
