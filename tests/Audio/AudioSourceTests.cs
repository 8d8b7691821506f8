/*
 * Checks how long a source reports that it is playing, and what volume and pause state reach the
 * output device, by stepping an engine in frames of 1/60 s. The clips are silent buffers because
 * only their length matters. Source creates its scene object without naming an engine, so a test
 * makes its TestEngine first. Where the device matters, a RecordingAudioBackend is installed
 * before Play and its voices are read after a step.
 */
using System.Numerics;
using Tetherfall.Platform.Audio;
using Tetherfall.Platform.Core;
using Tetherfall.Tests.Support;
using Xunit;

namespace Tetherfall.Tests.Audio;

public class AudioSourceTests
{
    private static AudioClip Clip(float seconds, int rate = 44100) => AudioClip.Create("tone", new float[(int)MathF.Round(seconds * rate)], 1, rate);

    /// <summary>
    /// Play-on-create is turned off before any frame runs, so a sound starts only when the test
    /// calls Play.
    /// </summary>
    private static AudioSource Source(AudioClip? clip = null)
    {
        var s = new SceneObject("Speaker").AddComponent<AudioSource>();
        s.PlayOnCreate = false;
        s.Clip = clip;
        return s;
    }

    /// <summary>Frames, on the fixed 1/60 s clock, during which the source reports playing.</summary>
    private static int FramesPlaying(TestEngine t, AudioSource s, int limit = 1000)
    {
        // Playing is checked before each step, so a source that is already silent gives 0. The
        // limit makes a source that never ends return 1000 instead of hanging the test.
        var n = 0;
        while (s.IsPlaying && n < limit)
        {
            t.Step();
            n++;
        }

        return n;
    }

    // Clip seconds, pitch, clock, time scale -> frames of 1/60 s that it plays for.
    [Theory]
    [InlineData(0.5f, 1f, AudioTimeMode.RealTime, 1f, 30)]
    [InlineData(1f, 1f, AudioTimeMode.RealTime, 1f, 60)]
    [InlineData(1f, 2f, AudioTimeMode.RealTime, 1f, 30)]
    [InlineData(0.25f, 0.5f, AudioTimeMode.RealTime, 1f, 30)]
    [InlineData(0.5f, 1f, AudioTimeMode.RealTime, 0.5f, 30)]
    [InlineData(0.5f, 1f, AudioTimeMode.GameTime, 0.5f, 60)]
    public void ASourcePlaysForExactlyItsClipLengthOverThePitch(float seconds, float pitch, AudioTimeMode mode, float timeScale, int frames)
    {
        using var t = new TestEngine();
        // At scale 0.5 a frame moves game time by 1/120 s, so a 0.5 s clip takes 60 frames in
        // GameTime but still 30 in RealTime. Pitch divides the length: 0.25 s at pitch 0.5 lasts
        // 0.5 s, again 30 frames.
        t.Engine.Time.TimeScale = timeScale;
        var s = Source(Clip(seconds));
        s.Pitch = pitch;
        s.TimeMode = mode;

        s.Play();

        Assert.Equal(frames, FramesPlaying(t, s));
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void GlobalVolumeZeroMutesWhatReachesTheDevice()
    {
        using var t = new TestEngine();
        var device = new RecordingAudioBackend();
        AudioSystem.For(t.Engine).UseBackend(device);
        var effects = AssetRecord.Create<AudioMixerGroup>();
        effects.Volume = 0.5f;
        var s = Source(Clip(2f));
        s.Output = effects;
        s.Volume = 0.8f;

        s.Play();
        t.Step();
        // The same voice object is kept and read again after each later step, so the test sees
        // updates to a running voice. Source and group volumes multiply: 0.8 * 0.5 = 0.4.
        var voice = Assert.Single(device.Voices.Values);
        Assert.Equal(0.4f, voice.Volume, 4);
        Assert.True(s.IsAudible);

        // A volume change reaches the voice on the next step. Muting does not stop the source: it
        // goes on playing and only ceases to be audible.
        GlobalAudio.Volume = 0f;
        t.Step();
        Assert.Equal(0f, voice.Volume);
        Assert.True(s.IsPlaying);
        Assert.False(s.IsAudible);

        // Global volume is restored first, so the zero that follows can come only from the group's
        // mute.
        GlobalAudio.Volume = 1f;
        effects.Mute = true;
        t.Step();
        Assert.Equal(0f, voice.Volume);

        effects.Mute = false;
        t.Step();
        Assert.Equal(0.4f, voice.Volume, 4);
    }

    [Fact]
    public void ALoopedSourceKeepsPlayingAndFinishesItsRoundWhenTheLoopEnds()
    {
        using var t = new TestEngine();
        var s = Source(Clip(0.5f));
        s.Loop = true;
        s.Play();

        t.Step(150);
        Assert.True(s.IsPlaying);

        // 150 frames = 2.5 clip lengths: half a round is left.
        s.Loop = false;
        // Clearing Loop lets the current round finish instead of cutting it off. The 30 frames
        // left get one frame of tolerance for rounding where the position wraps.
        Assert.InRange(FramesPlaying(t, s), 29, 31);
    }

    [Fact]
    public void PauseAndResumeKeepTheRemainingTime()
    {
        using var t = new TestEngine();
        var s = Source(Clip(1f));
        s.Play();
        // 24 frames are 0.4 s, which leaves 0.6 s or 36 frames to play after the pause.
        t.Step(24);

        s.Pause();
        // Longer than the whole clip, so a pause that still used up time would leave nothing to
        // resume.
        t.Step(120);
        Assert.False(s.IsPlaying);
        Assert.True(s.IsPaused);
        Assert.Equal(0.4f, s.Time, 3);

        s.UnPause();
        Assert.Equal(36, FramesPlaying(t, s));
    }

    [Fact]
    public void AGameTimeSourceHoldsWhileTheGameIsPausedAndARealTimeOneDoesNot()
    {
        using var t = new TestEngine();
        var device = new RecordingAudioBackend();
        AudioSystem.For(t.Engine).UseBackend(device);
        var world = Source(Clip(1f));
        world.TimeMode = AudioTimeMode.GameTime;
        var ui = Source(Clip(1f));
        world.Play();
        ui.Play();

        t.Engine.Time.TimeScale = 0f;
        // 90 frames are 1.5 s of real time, enough to end the 1 s ui clip, while game time stands
        // still and world makes no progress.
        t.Step(90);

        Assert.True(world.IsPlaying);
        Assert.False(ui.IsPlaying);
        // World was played first and has voice 1. The device voice must be paused too, or the
        // sound would go on while the source's clock stands still.
        Assert.True(device.Voices[1].Paused);

        t.Engine.Time.TimeScale = 1f;
        t.Step();
        Assert.False(device.Voices[1].Paused);
    }

    [Fact]
    public void OneShotsLayerOnASourceAndAClipAtAPointCleansUpAfterItself()
    {
        using var t = new TestEngine();
        var s = Source(Clip(0.5f));
        s.PlayOneShot(Clip(1f));
        s.PlayOneShot(Clip(0.25f));
        // The source's own 0.5 s clip was never started. It counts as playing until its longest
        // one-shot ends, here 1 s or 60 frames.
        Assert.Equal(60, FramesPlaying(t, s));

        var temp = AudioSource.PlayClipAtPoint(Clip(0.5f), new Vector3(1, 2, 3))!;
        Assert.Equal(new Vector3(1, 2, 3), temp.Transform.Position);
        Assert.True(temp.IsPlaying);
        // 30 frames play the clip, and one more leaves time for the temporary object to be
        // destroyed.
        t.Step(31);
        Assert.True(temp.SceneObject.IsDestroyed);
    }

    [Fact]
    public void StoppingDisablingOrChangingTheClipEndsTheSound()
    {
        using var t = new TestEngine();
        var s = Source(Clip(1f));

        // No frame is stepped in this test, so each of these actions has to take effect at once
        // and not at the next update.
        s.Play();
        s.Stop();
        Assert.False(s.IsPlaying);

        s.Play();
        s.Enabled = false;
        Assert.False(s.IsPlaying);

        // With play-on-create off, enabling the source does not start it, so Play is called again
        // before the clip is changed.
        s.Enabled = true;
        s.Play();
        // The new clip has the same length but is another object; assigning it is enough to end
        // the sound.
        s.Clip = Clip(1f);
        Assert.False(s.IsPlaying);

        // Enabled again with play-on-create, the source starts by itself.
        s.PlayOnCreate = true;
        s.SceneObject.SetActive(false);
        s.SceneObject.SetActive(true);
        Assert.True(s.IsPlaying);
    }
}
