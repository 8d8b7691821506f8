/*
 * Checks how particle systems emit, age, colour, pause and stop, and how a trail lays and drops
 * its points. Make builds a system whose emission is silent except for what the test sets, and the
 * engine's steps then advance it by a fixed frame time of 1/60 second. Expected counts and ages
 * therefore follow from the number of steps taken.
 */
using System.Numerics;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Rendering;
using Tetherfall.Tests.Support;
using Xunit;

namespace Tetherfall.Tests.Rendering;

public sealed class ParticleSystemTests : IDisposable
{
    private readonly TestEngine t = new();

    public void Dispose() => t.Dispose();

    private static ParticleSystem Make(Action<ParticleSystem> setup, string name = "Effect")
    {
        // Built inactive so that the settings are in place before it plays on activation.
        var o = new SceneObject(name);
        // The object must be inactive before the component is added and active only after setup
        // has run; otherwise the system could start playing with default settings.
        o.SetActive(false);
        var ps = o.AddComponent<ParticleSystem>();
        // These defaults are set before setup runs, so a test can override them, and one that only
        // adds bursts gets exactly the particles of those bursts.
        ps.rateOverTime = 0f;
        ps.startSpeed = Vector2.Zero;
        setup(ps);
        o.SetActive(true);
        return ps;
    }

    [Fact]
    public void ABurstLivesForItsLifetimeAndAOneShotSystemThenStops()
    {
        var ps = Make(p =>
        {
            p.looping = false;
            // Emission ends at 0.5 seconds, halfway through the particles' life, so the count of
            // 12 at frame 59 shows that the end of emission does not remove living particles.
            p.duration = 0.5f;
            p.startLifetime = new Vector2(1f, 1f);
            p.bursts.Add(new ParticleBurst(0f, 12));
        });

        t.Step();
        Assert.True(ps.IsPlaying);
        Assert.Equal(12, ps.ParticleCount);

        // 1 s of lifetime at 1/60 s a frame: all alive after 59 frames in total, all gone after 60.
        t.Step(58);
        Assert.Equal(12, ps.ParticleCount);
        // This goes to frame 61, one past the expected end, so rounding in the summed frame times
        // cannot leave particles alive.
        t.Step(2);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
        Assert.True(ps.IsStopped);
    }

    [Fact]
    public void TheRateEmitsSteadilyAndLoopingRepeatsBursts()
    {
        var ps = Make(p =>
        {
            p.duration = 1f;
            p.rateOverTime = 30f;
            // A lifetime of 10 seconds outlasts the run, so the count is the total emitted: 2
            // times 30 plus 2 times 5 is 70, with one either way for rounding at frame edges.
            p.startLifetime = new Vector2(10f, 10f);
            p.bursts.Add(new ParticleBurst(0.5f, 5));
        });

        t.Step(120);

        // Two seconds: 60 from the rate and the burst of each of the two cycles.
        Assert.InRange(ps.ParticleCount, 69, 71);
        Assert.True(ps.IsEmitting);
    }

    [Fact]
    public void TheSimulationFollowsGameTimeUnlessToldToUseRealTime()
    {
        var scaled = Make(p => { p.startLifetime = new Vector2(0.5f, 0.5f); p.bursts.Add(new ParticleBurst(0f, 3)); });
        var real = Make(p => { p.startLifetime = new Vector2(0.5f, 0.5f); p.useUnscaledTime = true; p.bursts.Add(new ParticleBurst(0f, 3)); });
        // Both systems need one step of running time to emit their burst before the time scale
        // drops to zero. The 60 steps that follow last twice the lifetime in real time.
        t.Step();
        t.Engine.Time.TimeScale = 0f;
        t.Step(60);

        Assert.Equal(3, scaled.ParticleCount);
        Assert.Equal(0, real.ParticleCount);
    }

    [Fact]
    public void GravityPullsParticlesDownByHalfGTSquared()
    {
        var ps = Make(p =>
        {
            p.shape = ParticleShape.Point;
            p.gravityModifier = 1f;
            p.worldSpace = true;
            p.startLifetime = new Vector2(5f, 5f);
            p.bursts.Add(new ParticleBurst(0f, 1));
        });
        ps.Transform.Position = new Vector3(0, 10, 0);
        t.Step();
        // Only the drop from this height is measured, so the emitter's own position does not
        // matter. Over one second the exact fall is half of Gravity; 60 steps from rest that
        // update velocity first give 61/60 of it.
        var y0 = ps.Particles[0].Position.Y;
        t.Step(60);

        // Semi-implicit steps overshoot the exact fall slightly.
        var fall = y0 - ps.Particles[0].Position.Y;
        Assert.InRange(fall, 0.5f * ParticleSystem.Gravity * 0.98f, 0.5f * ParticleSystem.Gravity * 1.05f);
    }

    [Fact]
    public void StartColourAndColourOverLifetimeFollowTheirValues()
    {
        var red = new Color(1, 0, 0);
        var blue = new Color(0, 0, 1);
        var ps = Make(p =>
        {
            p.startLifetime = new Vector2(2f, 2f);
            p.startColor = new ParticleColor(red, blue);
            p.colorOverLifetimeEnabled = true;
            p.colorOverLifetime = new ParticleColor(Gradient.Between(Color.White, Color.White.WithAlpha(0f)));
            // Fifty particles make it very likely that both ends of the blend appear. If blends
            // are spread evenly, the chance that none exceeds 0.8 at one end is 0.8 to the power
            // 50, about 1 in 70,000.
            p.bursts.Add(new ParticleBurst(0f, 50));
        });
        t.Step();

        var sawMostlyRed = false;
        var sawMostlyBlue = false;
        foreach (var p in ps.Particles)
        {
            // Two colours: a random blend of the two, nothing else.
            Assert.Equal(0f, p.StartColor.G, 4);
            Assert.Equal(1f, p.StartColor.R + p.StartColor.B, 4);
            sawMostlyRed |= p.StartColor.R > 0.8f;
            sawMostlyBlue |= p.StartColor.B > 0.8f;
        }

        Assert.True(sawMostlyRed && sawMostlyBlue);

        // Halfway through its life a particle is half faded.
        t.Step(59);
        var half = ps.ColorOf(ps.Particles[0]);
        Assert.InRange(half.A, 0.48f, 0.52f);

        // Setting a plain colour makes every new particle that colour.
        ps.Clear();
        ps.StartColor = Color.Green;
        ps.Emit(5);
        foreach (var p in ps.Particles)
        {
            Assert.Equal(Color.Green, p.StartColor);
        }
    }

    [Fact]
    public void PlayAndStopReachTheChildrenAndStoppingCanClear()
    {
        var parent = Make(p => { p.playOnAwake = false; p.rateOverTime = 20f; p.startLifetime = new Vector2(5, 5); });
        var child = Make(p => { p.playOnAwake = false; p.rateOverTime = 20f; p.startLifetime = new Vector2(5, 5); }, "Child");
        // The child is attached after both systems are active, so Play and Stop must find children
        // at the time of the call.
        child.Transform.SetParent(parent.Transform);
        t.Step(10);
        Assert.False(parent.IsPlaying);
        Assert.Equal(0, child.ParticleCount);

        parent.Play();
        t.Step(30);
        Assert.True(child.IsPlaying);
        var before = child.ParticleCount;
        Assert.True(before > 0);

        // A plain Stop ends emission but leaves living particles. Their 5 second lifetime far
        // exceeds the steps taken here, so the child's count must stay exactly the same.
        parent.Stop();
        t.Step(30);
        Assert.False(child.IsEmitting);
        Assert.Equal(before, child.ParticleCount);

        parent.Stop(true, ParticleStopBehavior.StopEmittingAndClear);
        Assert.Equal(0, child.ParticleCount);
        Assert.Equal(0, parent.ParticleCount);

        parent.Play(withChildren: false);
        t.Step(30);
        Assert.True(parent.ParticleCount > 0);
        Assert.Equal(0, child.ParticleCount);
    }

    [Fact]
    public void PausedSystemsHoldAndTheCapHolds()
    {
        // In 10 frames the rate would give about 167 particles, so the cap of 25 is reached well
        // before the first check.
        var ps = Make(p => { p.rateOverTime = 1000f; p.maxParticles = 25; p.startLifetime = new Vector2(0.5f, 0.5f); });
        t.Step(10);
        Assert.Equal(25, ps.ParticleCount);

        ps.Pause();
        var ages = ps.Particles[0].Age;
        // One second is twice the lifetime, so particles that aged during the pause would have
        // died.
        t.Step(60);
        Assert.True(ps.IsPaused);
        Assert.Equal(ages, ps.Particles[0].Age);

        ps.Play();
        // The particles held by the pause die in this second, so a count of 25 also shows that
        // freed places are filled again.
        t.Step(60);
        Assert.True(ps.IsPlaying);
        Assert.Equal(25, ps.ParticleCount);
    }

    [Fact]
    public void ATrailLaysPointsAsItMovesAndForgetsThemAfterItsTime()
    {
        var o = new SceneObject("Rope");
        var trail = o.AddComponent<TrailRenderer>();
        trail.time = 0.5f;
        trail.minVertexDistance = 0.1f;
        // Each step moves 0.2 units, more than the minimum distance of 0.1, so every frame lays a
        // point. The loop lasts a third of a second, less than the trail time, so none has expired
        // and index 19 is the newest.
        for (var i = 0; i < 20; i++)
        {
            o.Transform.Position = new Vector3(i * 0.2f, 0, 0);
            t.Step();
        }

        Assert.Equal(20, trail.PositionCount);
        Assert.Equal(new Vector3(19 * 0.2f, 0, 0), trail.GetPosition(19));

        // Standing still adds nothing; after half a second everything has gone.
        t.Step(31);
        Assert.Equal(0, trail.PositionCount);
    }
}
