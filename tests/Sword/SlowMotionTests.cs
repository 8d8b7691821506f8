/*
 * Fires the sword's slice notification by hand and checks how the time scale and the fixed step
 * change and return. StepSeconds counts real time here, so the slow second can be measured while
 * game time runs at 0.3. The last test hooks the engine's physics step to slice in the middle of a
 * frame.
 */
using Tetherfall.Platform.Core;
using Tetherfall.Tests.Support;
using Xunit;

namespace Tetherfall.Tests.Sword;

/// <summary>Slow motion on the sword's slice notification, timed by real time.</summary>
public sealed class SlowMotionTests
{
    [Fact]
    public void ASliceSlowsTheGameForOneSecondOfRealTimeAndASecondSliceRestartsIt()
    {
        using var r = new SwordRange();
        r.Sword.m_OnSlice.Invoke();
        // The fixed step is set to 0.003 and not scaled along with time, as 0.02 x 0.3 would give
        // 0.006.
        Assert.Equal((0.3f, 0.003f, true), (Time.TimeScale, Time.FixedDeltaTime, r.SlowMotion.IsSlow));

        // Game time runs at 0.3 meanwhile.
        var game = Time.GameTime;
        r.T.StepSeconds(0.5f);
        Assert.Equal(0.15f, Time.GameTime - game, 2);

        r.Sword.m_OnSlice.Invoke();
        // By now 1.45 real seconds have passed since the first slice, so only a restart can keep
        // the game slow.
        r.T.StepSeconds(0.95f);
        Assert.True(r.SlowMotion.IsSlow, "a new slice restarts the second");
        r.T.StepSeconds(0.1f);
        Assert.Equal((1f, 0.02f, false), (Time.TimeScale, Time.FixedDeltaTime, r.SlowMotion.IsSlow));
    }

    [Fact]
    public void APauseDuringSlowMotionStaysPausedWhenTheSecondIsOver()
    {
        using var r = new SwordRange();
        r.Sword.m_OnSlice.Invoke();
        r.T.StepSeconds(0.3f);
        r.Game.PauseGameplay();
        // At 1.3 seconds the slow motion is over: the fixed step goes back to 0.02, but the time
        // scale must stay at the pause's 0.
        r.T.StepSeconds(1f);
        Assert.False(r.SlowMotion.IsSlow);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(0.02f, Time.FixedDeltaTime);
        r.Game.ContinueGameplay();
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void ASliceInsideAPhysicsStepShortensTheStepFromTheNextFrameNotForTheRestOfThisOne()
    {
        using var r = new SwordRange();
        var steps = 0;
        var sliced = false;
        void OnStep(float dt)
        {
            steps++;
            if (!sliced)
            {
                sliced = true;
                r.Sword.m_OnSlice.Invoke();
            }
        }

        // The frame's time makes one 20 ms step and leaves 19 ms over: changed at once, the 3 ms step
        // would take six more steps in this frame.
        r.T.Engine.Time.FixedAccumulator = 0;
        r.T.Engine.PhysicsStep += OnStep;
        r.T.Engine.Frame(0.039f);
        r.T.Engine.PhysicsStep -= OnStep;

        Assert.Equal(1, steps);
        Assert.Equal(0.3f, Time.TimeScale);
        Assert.Equal(0.003f, Time.FixedDeltaTime);
    }
}
