/*
 * Follows sounds from their source to a loaded clip: WAV files written and read back, clip records
 * found through the content loader, and samples made by the synthesiser. Tests that write to disk
 * use a uniquely named temporary path and delete it in a finally block, so a failed assertion
 * leaves nothing behind. GameSounds supplies names used both as record names under sounds/ and as
 * recipe names for SoundRecipes.Make, so a new entry needs both.
 */
using Tetherfall.Platform.Audio;
using Tetherfall.Platform.Core;
using Tetherfall.Tests.Support;
using Xunit;

namespace Tetherfall.Tests.Audio;

public class AudioClipTests
{
    [Theory]
    [InlineData(1, 22050, 11025)]
    [InlineData(2, 44100, 4410)]
    public void AWavFileLoadsWithItsLengthRateAndSamples(int channels, int rate, int frames)
    {
        using var t = new TestEngine();
        // Channels are interleaved, so the array holds frames times channels: the stereo case has
        // 4410 frames and 8820 values.
        var samples = new float[frames * channels];
        for (var i = 0; i < samples.Length; i++)
        {
            // A half-amplitude sine stays well inside -1 to 1 and varies from sample to sample, so
            // shifted or swapped data would show.
            samples[i] = MathF.Sin(i * 0.05f) * 0.5f;
        }

        var path = Path.Combine(Path.GetTempPath(), $"tetherfall-clip-{Guid.NewGuid():N}.wav");
        try
        {
            WavFile.Write(path, samples, channels, rate);
            var clip = AudioClip.FromFile(path);

            Assert.Equal(channels, clip.Channels);
            Assert.Equal(rate, clip.Frequency);
            Assert.Equal(frames, clip.FrameCount);
            // The length counts frames, not samples: 11025 / 22050 is 0.5 s and 4410 / 44100 is
            // 0.1 s, whatever the channel count.
            Assert.Equal(frames / (float)rate, clip.Length, 5);
            // Index 123 is odd, so in the stereo case it belongs to the second channel and also
            // checks the interleaving.
            Assert.Equal(samples[123], clip.Samples[123], 3);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void ClipRecordsInContentLoadSynthesisedAndFileSoundsAndReportBadOnes()
    {
        var root = Path.Combine(Path.GetTempPath(), $"tetherfall-content-{Guid.NewGuid():N}");
        Directory.CreateDirectory(Path.Combine(root, "sounds"));
        try
        {
            // The folder is a complete small content root with no scenes. It holds two good
            // records, one with an unknown recipe and one naming a missing file.
            File.WriteAllText(Path.Combine(root, "build.json"), "{ \"scenes\": [] }");
            File.WriteAllText(Path.Combine(root, "sounds/coin.record.json"), "{ \"type\": \"AudioClip\", \"synth\": \"coin\" }");
            File.WriteAllText(Path.Combine(root, "sounds/beep.record.json"), "{ \"type\": \"AudioClip\", \"file\": \"sounds/beep.wav\" }");
            File.WriteAllText(Path.Combine(root, "sounds/bad.record.json"), "{ \"type\": \"AudioClip\", \"synth\": \"kazoo\" }");
            File.WriteAllText(Path.Combine(root, "sounds/gone.record.json"), "{ \"type\": \"AudioClip\", \"file\": \"sounds/gone.wav\" }");
            WavFile.Write(Path.Combine(root, "sounds/beep.wav"), new float[2205], 1, 22050);
            // Declared inside the try block, so the engine is disposed before the finally block
            // deletes the folder it reads from.
            using var t = new TestEngine(root);

            var coin = t.Engine.Content.LoadRecord<AudioClip>("sounds/coin.record.json");
            var beep = t.Engine.Content.LoadRecord<AudioClip>("sounds/beep.record.json");
            // Validation gathers errors instead of stopping at the first, so both broken records
            // are reported in one pass.
            var errors = t.Engine.Content.ValidateAll();

            Assert.Equal(SoundRecipes.Make("coin").Length, coin.FrameCount);
            // 2205 frames at 22050 Hz make 0.1 s.
            Assert.Equal(0.1f, beep.Length, 4);
            Assert.Contains(errors, e => e.File.Contains("bad.record.json") && e.Message.Contains("kazoo"));
            Assert.Contains(errors, e => e.File.Contains("gone.record.json") && e.Message.Contains("does not exist"));
            // The exact count shows that the two good records and build.json add no errors of
            // their own.
            Assert.Equal(2, errors.Count);
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    [Fact]
    public void TheShippedSoundRecordsAndMixerGroupsLoad()
    {
        var root = Tetherfall.Platform.Content.ContentPaths.Locate(AppContext.BaseDirectory)!;
        using var t = new TestEngine(root);

        foreach (var name in GameSounds)
        {
            var clip = t.Engine.Content.LoadRecord<AudioClip>($"sounds/{name}.record.json");
            Assert.True(clip.Length > 0.05f, $"{name} is empty");
        }

        var effects = t.Engine.Content.LoadRecord<AudioMixerGroup>("sounds/mixers/effects.record.json");
        Assert.NotNull(effects.Parent);
        // Only the parent is changed, so an effective volume of 0.5 on the child shows that the
        // parent's volume is multiplied in.
        effects.Parent!.Volume = 0.5f;
        Assert.Equal(0.5f, effects.EffectiveVolume);
        Assert.Empty(t.Log.Errors);
    }

    public static TheoryData<string> GameSounds => new() { "door", "hit", "click", "power", "win", "lose", "coin", "shot", "explosion", "footstep", "swoosh" };

    [Theory]
    [MemberData(nameof(GameSounds))]
    public void EveryGameSoundIsSynthesisedAudibleUnclippedAndRepeatable(string name)
    {
        var a = SoundRecipes.Make(name);
        var again = SoundRecipes.Make(name);
        var otherSeed = SoundRecipes.Make(name, seed: 7);

        // Peak and RMS catch different faults. The peak finds clipping or a weak sound, while the
        // RMS finds one that has a single loud spike and is otherwise almost silent.
        var peak = 0f;
        var energy = 0.0;
        foreach (var x in a)
        {
            peak = MathF.Max(peak, MathF.Abs(x));
            energy += x * x;
        }

        var rms = Math.Sqrt(energy / a.Length);
        Assert.InRange(a.Length / (float)SoundSynth.SampleRate, 0.05f, 2f);
        Assert.InRange(peak, 0.5f, 1f);
        Assert.True(rms > 0.02, $"{name} is nearly silent (rms {rms:F4})");
        // Compares sample by sample: without a given seed, a recipe must produce the same sound
        // each time.
        Assert.Equal(a, again);
        // A sound that starts or ends away from zero makes an audible click, so both ends must be
        // zero to three decimals.
        Assert.Equal(0f, a[0], 3);
        Assert.Equal(0f, a[^1], 3);
        // The seed may change the samples but not the duration.
        Assert.Equal(a.Length, otherSeed.Length);
    }
}
