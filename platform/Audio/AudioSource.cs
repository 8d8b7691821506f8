using System.Numerics;
using Tetherfall.Platform.Core;

namespace Tetherfall.Platform.Audio;

/// <summary>
/// Plays clips. A played clip counts as playing for exactly its length divided by the pitch (forever
/// when looping), by real time or game time as <see cref="TimeMode"/> says, whether or not a device
/// is there to hear it; pausing keeps the remaining time. <see cref="PlayOneShot"/> layers extra sounds
/// on the same source. Disabling the source stops it.
/// </summary>
public sealed class AudioSource : Behaviour
{
    // Slack for the float frame clock: a clip that has had its full length is over.
    private const double EndTolerance = 1e-6;

    [Stored] private AudioClip? clip;
    [Stored] private AudioMixerGroup? output;
    [Stored] private float volume = 1f;
    [Stored] private float pitch = 1f;
    [Stored] private bool loop;
    [Stored] private bool mute;
    [Stored] private bool playOnCreate = true;
    [Stored] private AudioTimeMode timeMode = AudioTimeMode.RealTime;

    private PlayClock main;
    private bool playing;
    private bool paused;
    private int voice;
    private float sentVolume = -1f;
    private float sentPitch = -1f;
    private bool voicePaused;
    private bool destroyWhenDone;
    // Room for a few layered sounds from the start: the first one-shot of a source then makes no garbage.
    private readonly List<OneShot> oneShots = new(4);

    private struct OneShot
    {
        public AudioClip Clip;
        public float VolumeScale;
        public PlayClock Clock;
        public int Voice;
    }

    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(clip, value))
            {
                return;
            }

            // A new clip ends whatever the old one was doing.
            if (playing)
            {
                StopMain();
            }

            clip = value;
        }
    }

    public AudioMixerGroup? Output
    {
        get => output;
        set => output = value;
    }

    public float Volume
    {
        get => volume;
        set => volume = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback speed; 2 plays an octave up in half the time.</summary>
    public float Pitch
    {
        get => pitch;
        set
        {
            var p = Math.Max(0f, value);
            if (p == pitch)
            {
                return;
            }

            pitch = p;
            var now = Now;
            main.ChangeRate(now, p);
        }
    }

    public bool Loop
    {
        get => loop;
        set
        {
            if (loop && !value && playing && clip is not null)
            {
                // Leaving a loop: the current round plays out from where it is.
                var now = Now;
                main.Seek(now, main.Position(now) % Math.Max(clip.Length, 1e-9));
            }

            loop = value;
            if (playing && voice != 0)
            {
                AudioSystem.Current.Backend?.SetLooping(voice, value);
            }
        }
    }

    public bool Mute
    {
        get => mute;
        set => mute = value;
    }

    /// <summary>Plays the clip when the source is created (and each time it is enabled again).</summary>
    public bool PlayOnCreate
    {
        get => playOnCreate;
        set => playOnCreate = value;
    }

    public AudioTimeMode TimeMode
    {
        get => timeMode;
        set
        {
            if (timeMode == value)
            {
                return;
            }

            // Carry the positions across clocks.
            var system = AudioSystem.Current;
            var oldNow = system.Clock(timeMode);
            var newNow = system.Clock(value);
            main.Seek(newNow, main.Position(oldNow));
            for (var i = 0; i < oneShots.Count; i++)
            {
                var s = oneShots[i];
                s.Clock.Seek(newNow, s.Clock.Position(oldNow));
                oneShots[i] = s;
            }

            timeMode = value;
        }
    }

    private double Now => AudioSystem.Current.Clock(timeMode);

    /// <summary>Playing (not paused, not over); one-shots count too.</summary>
    public bool IsPlaying
    {
        get
        {
            Refresh();
            return (playing && !paused) || (oneShots.Count > 0 && !paused);
        }
    }

    public bool IsPaused => paused && (playing || oneShots.Count > 0);

    /// <summary>Seconds into the clip (within the current round when looping).</summary>
    public float Time
    {
        get
        {
            Refresh();
            if (!playing || clip is null)
            {
                return 0f;
            }

            var p = main.Position(Now);
            return (float)(loop && clip.Length > 0 ? p % clip.Length : Math.Min(p, clip.Length));
        }

        set
        {
            if (clip is null)
            {
                return;
            }

            main.Seek(Now, Math.Clamp(value, 0f, clip.Length));
        }
    }

    /// <summary>What the device is asked to play at: own volume, mixer groups and the listener volume.</summary>
    public float EffectiveVolume
    {
        get
        {
            if (mute)
            {
                return 0f;
            }

            var v = volume * (output?.EffectiveVolume ?? 1f) * AudioSystem.Current.ListenerVolume;
            return Math.Clamp(v, 0f, 1f);
        }
    }

    /// <summary>Playing and loud enough to hear.</summary>
    public bool IsAudible => IsPlaying && EffectiveVolume > 0f;

    public void Play()
    {
        if (clip is null)
        {
            return;
        }

        StopMain();
        playing = true;
        paused = false;
        main.Start(Now, pitch);
        StartMainVoice();
    }

    public void Stop()
    {
        StopMain();
        var device = AudioSystem.Current.Backend;
        foreach (var s in oneShots)
        {
            if (s.Voice != 0)
            {
                device?.Stop(s.Voice);
            }
        }

        oneShots.Clear();
        paused = false;
    }

    public void Pause()
    {
        if (paused || (!IsPlaying))
        {
            return;
        }

        var now = Now;
        paused = true;
        main.Hold(now);
        for (var i = 0; i < oneShots.Count; i++)
        {
            var s = oneShots[i];
            s.Clock.Hold(now);
            oneShots[i] = s;
        }

        Tick(AudioSystem.Current.Backend);
    }

    /// <summary>Resumes a paused source where it stopped.</summary>
    public void UnPause()
    {
        if (!paused)
        {
            return;
        }

        var now = Now;
        paused = false;
        if (playing)
        {
            main.Resume(now);
        }

        for (var i = 0; i < oneShots.Count; i++)
        {
            var s = oneShots[i];
            s.Clock.Resume(now);
            oneShots[i] = s;
        }

        Tick(AudioSystem.Current.Backend);
    }

    /// <summary>Plays a clip once over whatever the source is doing, at a share of its volume.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot is null || oneShot.FrameCount == 0)
        {
            return;
        }

        var shot = new OneShot { Clip = oneShot, VolumeScale = Math.Clamp(volumeScale, 0f, 1f) };
        shot.Clock.Start(Now, pitch);
        if (paused)
        {
            shot.Clock.Hold(Now);
        }

        var device = AudioSystem.Current.Device;
        if (device is not null && !paused)
        {
            shot.Voice = device.Start(oneShot, EffectiveVolume * shot.VolumeScale, DevicePitch);
        }

        oneShots.Add(shot);
    }

    /// <summary>Plays a clip once at a point in the world on a temporary source that removes itself.</summary>
    public static AudioSource? PlayClipAtPoint(AudioClip? clip, Vector3 position, float volume = 1f)
    {
        if (clip is null)
        {
            return null;
        }

        var obj = new SceneObject("One shot audio");
        obj.Transform.Position = position;
        var source = obj.AddComponent<AudioSource>();
        source.clip = clip;
        source.Volume = volume;
        source.destroyWhenDone = true;
        source.Play();
        return source;
    }

    protected internal override void OnEnable()
    {
        AudioSystem.Current.Register(this);
        if (playOnCreate && clip is not null && !playing)
        {
            Play();
        }
    }

    protected internal override void OnDisable()
    {
        Stop();
        AudioSystem.Current.Unregister(this);
    }

    protected internal override void OnDestroy() => Stop();

    private float DevicePitch
    {
        get
        {
            var p = pitch;
            if (timeMode == AudioTimeMode.GameTime)
            {
                p *= Engine.Current.Time.TimeScale;
            }

            return p;
        }
    }

    /// <summary>Ends sounds whose time is up.</summary>
    private void Refresh()
    {
        if (!playing && oneShots.Count == 0)
        {
            return;
        }

        // A sound whose time is up is let go, not stopped: the device plays a little behind the game's
        // clock (its buffer, or a device still starting up), and cutting the voice would lose its tail.
        var now = Now;
        if (playing && !loop && clip is not null && main.Position(now) >= clip.Length - EndTolerance)
        {
            LetGo(voice);
            voice = 0;
            StopMain();
        }

        for (var i = oneShots.Count - 1; i >= 0; i--)
        {
            var s = oneShots[i];
            if (s.Clock.Position(now) >= s.Clip.Length - EndTolerance)
            {
                LetGo(s.Voice);
                oneShots.RemoveAt(i);
            }
        }
    }

    // The voice plays out by itself; one the device still holds paused is let run so it can end.
    private static void LetGo(int handle)
    {
        if (handle != 0)
        {
            AudioSystem.Current.Backend?.Resume(handle);
        }
    }

    private void StopMain()
    {
        playing = false;
        main = default;
        if (voice != 0)
        {
            AudioSystem.Current.Backend?.Stop(voice);
            voice = 0;
        }
    }

    private void StartMainVoice()
    {
        var device = AudioSystem.Current.Device;
        if (device is null || clip is null)
        {
            return;
        }

        sentVolume = EffectiveVolume;
        sentPitch = DevicePitch;
        voicePaused = false;
        voice = device.Start(clip, sentVolume, sentPitch);
        if (loop && voice != 0)
        {
            device.SetLooping(voice, true);
        }
    }

    /// <summary>Once a frame: ends sounds that are over and keeps the device in step with the source.</summary>
    internal void Tick(IAudioBackend? device)
    {
        Refresh();
        if (destroyWhenDone && !playing && oneShots.Count == 0)
        {
            Destroy(SceneObject);
            destroyWhenDone = false;
            return;
        }

        if (device is null)
        {
            return;
        }

        var hold = paused || (timeMode == AudioTimeMode.GameTime && Engine.Current.Time.TimeScale <= 0f);
        var v = EffectiveVolume;
        var p = DevicePitch;
        if (playing && voice != 0)
        {
            if (hold != voicePaused)
            {
                if (hold)
                {
                    device.Pause(voice);
                }
                else
                {
                    device.Resume(voice);
                }

                voicePaused = hold;
            }

            if (v != sentVolume)
            {
                device.SetVolume(voice, v);
                sentVolume = v;
            }

            if (!hold && p != sentPitch)
            {
                device.SetPitch(voice, p);
                sentPitch = p;
            }
        }

        for (var i = 0; i < oneShots.Count; i++)
        {
            var s = oneShots[i];
            if (s.Voice == 0)
            {
                continue;
            }

            if (hold)
            {
                device.Pause(s.Voice);
            }
            else
            {
                device.Resume(s.Voice);
                device.SetVolume(s.Voice, v * s.VolumeScale);
            }
        }
    }
}
