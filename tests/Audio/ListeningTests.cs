/*
 * Judges a whole played level by its sound. PlayLevelOne attaches a software mixer and a bot to a
 * headless engine and returns the recorded samples, the sequence of music tunes and the highest
 * number of copies of one clip sounding together. The tests pass the samples to Listening, which
 * looks for the expected events in a won or a lost level, or for silence when sound is off. The
 * mixer and the sound preference must be in place before the run starts.
 */
using Tetherfall.App.Autoplay;
using Tetherfall.Platform.Audio;
using Tetherfall.Platform.Hosts;
using Tetherfall.Platform.Storage;
using Tetherfall.Tests.Support;
using Xunit;
using Zandel.Framework.Audio;

namespace Tetherfall.Tests.Audio;

/// <summary>
/// The bot plays level 1 on the real content while the mixer renders exactly what a device would get,
/// a frame's worth of sound per frame; the recording is then heard as a player would hear it.
/// </summary>
public class ListeningTests
{
    private static float[] PlayLevelOne(bool soundOn, int maxFrames, out AutoplayBot bot, out SoftwareMixer mixer, out int mostCopies, List<string>? tunes = null, bool holdFire = false)
    {
        using var t = new TestEngine(RepoPaths.Content);
        if (!soundOn)
        {
            // Written once the engine exists but before its first frame, so the game starts with
            // sound already off.
            Preferences.SetInt("vqBrundleSound", 0);
        }

        // A lambda cannot capture an out parameter, so the mixer, the bot and the copy count each
        // have a local that the callbacks use.
        var m = mixer = new SoftwareMixer();
        AudioSystem.For(t.Engine).UseBackend(m);
        // Samples for one frame over all channels: 48000 Hz in stereo, for example, would give 800
        // * 2 = 1600. The division is in integers, so the recording keeps pace with the game only
        // if the rate is a multiple of 60.
        var perFrame = SoftwareMixer.OutputRate / 60 * SoftwareMixer.OutputChannels;
        var recording = new List<float>(perFrame * maxFrames);
        // One buffer serves all frames. AddRange copies its contents, so the next render may
        // overwrite it.
        var block = new float[perFrame];
        var b = bot = new AutoplayBot(t.Engine, 1, 1, seed: 1, holdFire: holdFire, maxAttempts: 1);
        var most = 0;

        // Two seconds more after the bot is done, so what it ended with has time to sound.
        var after = 0;
        // The counter after rises only once the bot is done, because && skips the increment until
        // then. maxFrames still ends the run if the bot never finishes.
        HeadlessHost.Run(t.Engine, maxFrames, stop: () => b.Done && ++after > 120, afterFrame: () =>
        {
            b.AfterFrame();
            most = Math.Max(most, m.MostCopies());
            var tune = PersistentMusic.IsAlive ? PersistentMusic.Instance.Current?.Synth : null;
            // Adds a tune only when it differs from the last one, so the list shows changes: calm,
            // calm, play becomes calm, play. Frames without music are skipped.
            if (tunes is not null && tune is not null && (tunes.Count == 0 || tunes[^1] != tune))
            {
                tunes.Add(tune);
            }

            m.Render(block);
            recording.AddRange(block);
        });

        mostCopies = most;
        return recording.ToArray();
    }

    [Fact]
    public void AWonLevelSoundsItsEventsInOrderOverMusicWithoutClippingAndSoundOffIsSilent()
    {
        var tunes = new List<string>();
        var recording = PlayLevelOne(soundOn: true, 60 * 60, out var bot, out var mixer, out var mostCopies, tunes);
        // Checked before the sound, because a lost level would fail the audio checks for the wrong
        // reason; the bot's report is the failure message.
        Assert.True(bot.Report.AllWon, bot.Report.ToJson());
        Assert.Equal(new[] { "music_calm", "music_play", "music_calm" }, tunes);

        var heard = new Listening(recording);
        var report = heard.CheckWonLevel();
        Assert.True(report.Failures.Count == 0, string.Join("\n", report.Failures) + "\n" + report.Describe());
        Assert.Equal(0, mixer.Limiter.HardStops);
        // At least two copies must have overlapped, or the run would say nothing about the limit
        // per clip, which is the upper bound.
        Assert.InRange(mostCopies, 2, mixer.MaxCopiesPerClip);

        // A second, shorter run of at most eight seconds, of which only the samples are used.
        var silent = PlayLevelOne(soundOn: false, 60 * 8, out _, out _, out _);
        Assert.Empty(Listening.CheckSilent(silent, 7));
    }

    [Fact]
    public void ALostLevelSoundsTheLoseStingOverTheMusicAndReturnsToTheCalmTune()
    {
        var tunes = new List<string>();
        // With holdFire the bot loses, and its single attempt means that no retry adds further
        // sounds to the recording.
        var recording = PlayLevelOne(soundOn: true, 60 * 60, out var bot, out _, out _, tunes, holdFire: true);
        Assert.False(bot.Report.Levels[0].Won);

        // The win sound is searched for as well, so that the exact list of click and lose below
        // also proves it was not heard.
        var report = new Listening(recording).Hear(new[] { ("click", 0.08, 0.6), ("lose", 0.5, 0.6), ("win", 0.5, 0.4) });
        Listening.NeedMusicUnderEvents(report);
        Assert.True(report.Failures.Count == 0, string.Join("\n", report.Failures) + "\n" + report.Describe());
        Assert.Equal(new[] { "click", "lose" }, report.Events.Select(e => e.Sound));
        Assert.Equal(new[] { "music_calm", "music_play", "music_calm" }, tunes);
    }
}
