using Tetherfall.Platform.Audio;
using Tetherfall.Platform.Core;
using Tetherfall.Tests.Support;
using Xunit;

namespace Tetherfall.Tests.Audio;

/// <summary>The mix a device plays: copies of one clip are capped and the master output never clips.</summary>
public class MixerTests
{
    private static float Peak(ReadOnlySpan<float> samples)
    {
        var peak = 0f;
        foreach (var x in samples)
        {
            peak = MathF.Max(peak, MathF.Abs(x));
        }

        return peak;
    }

    [Fact]
    public void CopiesOfOneClipBeyondTheCapTakeOverFromTheOldestWhichFadesOut()
    {
        using var t = new TestEngine();
        var mixer = new SoftwareMixer { MaxCopiesPerClip = 4 };
        AudioSystem.For(t.Engine).UseBackend(mixer);
        var coin = AudioClip.Synthesize("coin");
        var other = AudioClip.Synthesize("click");
        var source = new SceneObject("Coins").AddComponent<AudioSource>();

        // Ten coins in one frame, a few milliseconds apart as the device hears them, and one other sound.
        var ids = new List<int>();
        source.PlayOneShot(other);
        for (var i = 0; i < 10; i++)
        {
            ids.Add(mixer.Start(coin, 1f, 1f));
            Assert.InRange(mixer.CopiesOf(coin, countFading: false), 1, 4);
            mixer.Render(new float[88]);
        }

        Assert.Equal(4, mixer.CopiesOf(coin, countFading: false));
        Assert.All(ids.Take(6), id => Assert.False(mixer.IsPlaying(id)));
        Assert.All(ids.Skip(6), id => Assert.True(mixer.IsPlaying(id)));

        // Stolen copies are gone within their short fade; the other clip was never touched.
        mixer.Render(new float[2 * 441]);
        Assert.Equal(4, mixer.CopiesOf(coin, countFading: true));
        Assert.Equal(1, mixer.CopiesOf(other, countFading: true));
    }

    public static TheoryData<string, string[], float> LoudMixes => new()
    {
        // name, clips started together, how loud the plain sum gets at least
        { "ten coins", Enumerable.Repeat("coin", 10).ToArray(), 1.5f },
        { "a blast over shots and hits", new[] { "explosion", "shot", "hit", "shot", "hit", "power" }, 1.2f },
        { "every effect at once", new[] { "door", "hit", "click", "power", "win", "lose", "coin", "shot", "explosion", "footstep", "swoosh" }, 1.2f },
    };

    [Theory]
    [MemberData(nameof(LoudMixes))]
    public void NoMixOfEffectsPassesTheCeilingAndTheLimiterNeverNeedsItsSafetyStop(string name, string[] clips, float rawAtLeast)
    {
        using var t = new TestEngine();
        var mixer = new SoftwareMixer { MaxCopiesPerClip = 1000 };
        foreach (var c in clips.Distinct())
        {
            var clip = AudioClip.Synthesize(c);
            for (var i = 0; i < clips.Count(x => x == c); i++)
            {
                mixer.Start(clip, 1f, 1f);
            }
        }

        var output = mixer.Render(2f);
        Assert.True(Peak(output) <= mixer.Limiter.Ceiling, $"{name}: peak {Peak(output)}");
        Assert.Equal(0, mixer.Limiter.HardStops);

        // The same mix without the limiter would clip: the case is a real one.
        var raw = new float[output.Length];
        foreach (var c in clips)
        {
            var samples = SoundRecipes.Make(c);
            for (var i = 0; i < samples.Length && i * 2 + 1 < raw.Length; i++)
            {
                raw[i * 2] += samples[i];
                raw[i * 2 + 1] += samples[i];
            }
        }

        Assert.True(Peak(raw) >= rawAtLeast, $"{name}: the plain sum peaks at only {Peak(raw)}");
    }

    [Fact]
    public void TheLimiterLeavesAMixBelowTheCeilingUntouchedAndRecoversAfterAPeak()
    {
        var limiter = new Limiter(2, 44100);
        var n = 44100;
        var quiet = new float[n * 2];
        for (var i = 0; i < n; i++)
        {
            quiet[i * 2] = quiet[i * 2 + 1] = 0.8f * MathF.Sin(i * 0.05f);
        }

        var output = (float[])quiet.Clone();
        limiter.Process(output);
        var d = limiter.LookAhead;
        for (var i = 0; i + d < n; i++)
        {
            Assert.Equal(quiet[i * 2], output[(i + d) * 2]);
        }

        // A burst three times full scale, then the quiet tone again.
        var burst = new float[n * 2];
        for (var i = 0; i < n; i++)
        {
            var a = i < n / 10 ? 3f : 0.5f;
            burst[i * 2] = burst[i * 2 + 1] = a * MathF.Sin(i * 0.05f);
        }

        limiter.Process(burst);
        Assert.True(Peak(burst) <= limiter.Ceiling);
        Assert.Equal(0, limiter.HardStops);
        Assert.InRange(limiter.Gain, 0.99f, 1f);
    }

    [Fact]
    public void ASoundOverByTheGameClockPlaysOutInTheMixAndAnExplicitStopCutsItWithoutAClick()
    {
        using var t = new TestEngine();
        var mixer = new SoftwareMixer();
        AudioSystem.For(t.Engine).UseBackend(mixer);
        var tone = new float[4410];
        Array.Fill(tone, 0.5f);
        var clip = AudioClip.Create("tone", tone, 1, 44100);
        var source = new SceneObject("Source").AddComponent<AudioSource>();
        source.Clip = clip;

        // The game's clock runs past the clip's 0.1 s before the device has taken any of it.
        source.Play();
        t.Step(12);
        Assert.False(source.IsPlaying);
        var heard = mixer.Render(0.2f);
        var frames = 0;
        for (var i = 0; i < heard.Length; i += 2)
        {
            frames += heard[i] != 0f ? 1 : 0;
        }

        Assert.InRange(frames, 4400, 4410);

        // Stopped at once: silent within the 5 ms glide, and no step larger than the glide allows.
        source.Play();
        mixer.Render(0.01f);
        source.Stop();
        var cut = mixer.Render(0.02f);
        Assert.Equal(0f, cut[^1]);
        var step = 0f;
        for (var i = 2; i < cut.Length; i += 2)
        {
            step = MathF.Max(step, MathF.Abs(cut[i] - cut[i - 2]));
        }

        Assert.True(step < 0.01f, $"a step of {step} at the stop");
    }
}
