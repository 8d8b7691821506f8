using System.Runtime.CompilerServices;
using Tetherfall.Platform.Diagnostics;

namespace Tetherfall.Platform.Audio;

/// <summary>
/// The window's audio device. Each clip is uploaded once as a sound; each voice plays an alias of it,
/// so one clip can sound many times at once.
/// </summary>
internal sealed class RaylibAudioBackend : IAudioBackend
{
    private sealed class Upload
    {
        public Raylib_cs.Sound Sound;
        public int Version = -1;
    }

    private readonly ConditionalWeakTable<AudioClip, Upload> uploads = new();
    private readonly List<Upload> allUploads = new();
    private readonly Dictionary<int, Raylib_cs.Sound> voices = new();
    private readonly Stack<int> freeIds = new();
    private int nextId = 1;

    private RaylibAudioBackend()
    {
    }

    /// <summary>Opens the device, or returns none (with one warning) when there is no usable device.</summary>
    public static RaylibAudioBackend? TryOpen()
    {
        try
        {
            Raylib_cs.Raylib.InitAudioDevice();
            if (Raylib_cs.Raylib.IsAudioDeviceReady())
            {
                return new RaylibAudioBackend();
            }
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or InvalidOperationException)
        {
            Log.Warning("No audio device ({0}); the game plays silently.", ex.Message);
            return null;
        }

        Log.Warning("No audio device could be opened; the game plays silently.");
        return null;
    }

    private unsafe Raylib_cs.Sound SoundOf(AudioClip clip)
    {
        var up = uploads.GetOrCreateValue(clip);
        if (up.Version == clip.Version && up.Sound.FrameCount > 0)
        {
            return up.Sound;
        }

        if (up.Sound.FrameCount > 0)
        {
            Raylib_cs.Raylib.UnloadSound(up.Sound);
        }
        else
        {
            allUploads.Add(up);
        }

        var samples = clip.Samples;
        var pcm = new short[samples.Length];
        for (var i = 0; i < samples.Length; i++)
        {
            pcm[i] = (short)Math.Clamp((int)MathF.Round(samples[i] * 32767f), short.MinValue, short.MaxValue);
        }

        fixed (short* p = pcm)
        {
            var wave = new Raylib_cs.Wave
            {
                SampleCount = (uint)(pcm.Length / clip.Channels),
                SampleRate = (uint)clip.Frequency,
                SampleSize = 16,
                Channels = (uint)clip.Channels,
                Data = p,
            };
            up.Sound = Raylib_cs.Raylib.LoadSoundFromWave(wave);
        }

        up.Version = clip.Version;
        return up.Sound;
    }

    public int Start(AudioClip clip, float volume, float pitch)
    {
        if (clip.FrameCount == 0)
        {
            return 0;
        }

        var alias = Raylib_cs.Raylib.LoadSoundAlias(SoundOf(clip));
        Raylib_cs.Raylib.SetSoundVolume(alias, volume);
        Raylib_cs.Raylib.SetSoundPitch(alias, Math.Max(0.01f, pitch));
        Raylib_cs.Raylib.PlaySound(alias);
        var id = freeIds.Count > 0 ? freeIds.Pop() : nextId++;
        voices[id] = alias;
        return id;
    }

    public void Stop(int voice)
    {
        if (voices.Remove(voice, out var s))
        {
            Raylib_cs.Raylib.StopSound(s);
            Raylib_cs.Raylib.UnloadSoundAlias(s);
            freeIds.Push(voice);
        }
    }

    public void Pause(int voice)
    {
        if (voices.TryGetValue(voice, out var s))
        {
            Raylib_cs.Raylib.PauseSound(s);
        }
    }

    public void Resume(int voice)
    {
        if (voices.TryGetValue(voice, out var s))
        {
            Raylib_cs.Raylib.ResumeSound(s);
        }
    }

    public void SetVolume(int voice, float volume)
    {
        if (voices.TryGetValue(voice, out var s))
        {
            Raylib_cs.Raylib.SetSoundVolume(s, volume);
        }
    }

    public void SetPitch(int voice, float pitch)
    {
        if (voices.TryGetValue(voice, out var s))
        {
            Raylib_cs.Raylib.SetSoundPitch(s, Math.Max(0.01f, pitch));
        }
    }

    public bool IsPlaying(int voice) => voices.TryGetValue(voice, out var s) && Raylib_cs.Raylib.IsSoundPlaying(s);

    public void Dispose()
    {
        foreach (var s in voices.Values)
        {
            Raylib_cs.Raylib.StopSound(s);
            Raylib_cs.Raylib.UnloadSoundAlias(s);
        }

        voices.Clear();
        foreach (var up in allUploads)
        {
            if (up.Sound.FrameCount > 0)
            {
                Raylib_cs.Raylib.UnloadSound(up.Sound);
            }
        }

        allUploads.Clear();
        Raylib_cs.Raylib.CloseAudioDevice();
    }
}
