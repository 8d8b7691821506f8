namespace Tetherfall.Platform.Audio;

/// <summary>
/// Mixes every playing voice into one stereo stream, as the device plays it. At most
/// <see cref="MaxCopiesPerClip"/> copies of one clip sound at once: a further start takes over from the
/// oldest copy, which fades out within a few milliseconds. Volume changes glide over a few milliseconds
/// so fades and mutes never click, and the sum goes through a <see cref="Limiter"/>, so no
/// combination of sounds clips. The main thread starts and adjusts voices; the device's thread renders
/// (tests render by hand), so every call takes the mixer's lock.
/// </summary>
internal sealed class SoftwareMixer : IAudioBackend
{
    public const int OutputRate = 44100;
    public const int OutputChannels = 2;

    // About 5 ms to glide to a new volume, and to fade out a stolen voice.
    private const float GlidePerFrame = 1f / (OutputRate * 0.005f);

    private sealed class Voice
    {
        public int Id;
        public AudioClip Clip = null!;
        public float[] Samples = Array.Empty<float>();
        public int Channels;
        public int Frames;
        public double Position;
        public double Step;
        public float Volume;
        public float Target;
        public bool Paused;
        public bool Loop;
        public bool Fading;
        public long Started;
    }

    private readonly object gate = new();
    private readonly List<Voice> voices = new();
    private readonly Stack<Voice> spare = new();
    private readonly Dictionary<int, Voice> byId = new();
    private readonly Limiter limiter = new(OutputChannels, OutputRate);
    private int nextId = 1;
    private long starts;
    private int maxCopiesPerClip = 4;

    /// <summary>How many copies of one clip may sound at once (at least 1).</summary>
    public int MaxCopiesPerClip
    {
        get => maxCopiesPerClip;
        set => maxCopiesPerClip = Math.Max(1, value);
    }

    public Limiter Limiter => limiter;

    /// <summary>Voices being mixed (a stolen one counts until it has faded out).</summary>
    public int VoiceCount
    {
        get
        {
            lock (gate)
            {
                return voices.Count;
            }
        }
    }

    /// <summary>Voices of this clip being mixed; with <paramref name="countFading"/> also the stolen or stopped ones still fading out.</summary>
    public int CopiesOf(AudioClip clip, bool countFading = false)
    {
        lock (gate)
        {
            var n = 0;
            foreach (var v in voices)
            {
                if (ReferenceEquals(v.Clip, clip) && (countFading || !v.Fading))
                {
                    n++;
                }
            }

            return n;
        }
    }

    /// <summary>The most copies of any one clip playing right now (fading ones not counted).</summary>
    public int MostCopies()
    {
        lock (gate)
        {
            var most = 0;
            foreach (var v in voices)
            {
                if (!v.Fading)
                {
                    var n = 0;
                    foreach (var w in voices)
                    {
                        if (ReferenceEquals(w.Clip, v.Clip) && !w.Fading)
                        {
                            n++;
                        }
                    }

                    most = Math.Max(most, n);
                }
            }

            return most;
        }
    }

    public int Start(AudioClip clip, float volume, float pitch)
    {
        var samples = clip.SampleArray;
        var channels = Math.Max(1, clip.Channels);
        var frames = samples.Length / channels;
        if (frames == 0)
        {
            return 0;
        }

        lock (gate)
        {
            StealIfFull(clip);
            var v = spare.Count > 0 ? spare.Pop() : new Voice();
            v.Id = nextId++;
            if (nextId == int.MaxValue)
            {
                nextId = 1;
            }

            v.Clip = clip;
            v.Samples = samples;
            v.Channels = channels;
            v.Frames = frames;
            v.Position = 0;
            v.Step = StepFor(clip, pitch);
            v.Volume = Math.Clamp(volume, 0f, 1f);
            v.Target = v.Volume;
            v.Paused = false;
            v.Loop = false;
            v.Fading = false;
            v.Started = starts++;
            voices.Add(v);
            byId[v.Id] = v;
            return v.Id;
        }
    }

    // The oldest copy beyond the cap fades out and stops counting as playing.
    private void StealIfFull(AudioClip clip)
    {
        var live = 0;
        Voice? oldest = null;
        foreach (var v in voices)
        {
            if (!ReferenceEquals(v.Clip, clip) || v.Fading)
            {
                continue;
            }

            live++;
            if (oldest is null || v.Started < oldest.Started)
            {
                oldest = v;
            }
        }

        if (live >= maxCopiesPerClip && oldest is not null)
        {
            FadeOut(oldest);
        }
    }

    private void FadeOut(Voice v)
    {
        v.Fading = true;
        v.Target = 0f;
        v.Paused = false;
        byId.Remove(v.Id);
    }

    private static double StepFor(AudioClip clip, float pitch)
        => Math.Max(0.01f, pitch) * clip.Frequency / (double)OutputRate;

    public void Stop(int voice)
    {
        lock (gate)
        {
            if (byId.TryGetValue(voice, out var v))
            {
                FadeOut(v);
            }
        }
    }

    public void Pause(int voice)
    {
        lock (gate)
        {
            if (byId.TryGetValue(voice, out var v))
            {
                v.Paused = true;
            }
        }
    }

    public void Resume(int voice)
    {
        lock (gate)
        {
            if (byId.TryGetValue(voice, out var v))
            {
                v.Paused = false;
            }
        }
    }

    public void SetVolume(int voice, float volume)
    {
        lock (gate)
        {
            if (byId.TryGetValue(voice, out var v))
            {
                v.Target = Math.Clamp(volume, 0f, 1f);
            }
        }
    }

    public void SetPitch(int voice, float pitch)
    {
        lock (gate)
        {
            if (byId.TryGetValue(voice, out var v))
            {
                v.Step = StepFor(v.Clip, pitch);
            }
        }
    }

    public void SetLooping(int voice, bool loop)
    {
        lock (gate)
        {
            if (byId.TryGetValue(voice, out var v))
            {
                v.Loop = loop;
            }
        }
    }

    public bool IsPlaying(int voice)
    {
        lock (gate)
        {
            return byId.ContainsKey(voice);
        }
    }

    /// <summary>Mixes the next frames into <paramref name="output"/> (interleaved stereo), replacing what it held.</summary>
    public void Render(Span<float> output)
    {
        output.Clear();
        var frames = output.Length / OutputChannels;
        lock (gate)
        {
            for (var i = voices.Count - 1; i >= 0; i--)
            {
                var v = voices[i];
                if (v.Paused)
                {
                    continue;
                }

                if (MixVoice(v, output, frames))
                {
                    continue;
                }

                // Over: finished, or faded out after a stop.
                byId.Remove(v.Id);
                voices.RemoveAt(i);
                v.Clip = null!;
                v.Samples = Array.Empty<float>();
                spare.Push(v);
            }

            limiter.Process(output[..(frames * OutputChannels)]);
        }
    }

    /// <summary>Renders into a fresh buffer of the given length in seconds (tests and offline listening).</summary>
    public float[] Render(float seconds)
    {
        var buffer = new float[(int)(seconds * OutputRate) * OutputChannels];
        Render(buffer);
        return buffer;
    }

    // Adds one voice into the output; false when the voice is over.
    private bool MixVoice(Voice v, Span<float> output, int frames)
    {
        var s = v.Samples;
        var stereo = v.Channels == 2;
        for (var f = 0; f < frames; f++)
        {
            if (v.Volume != v.Target)
            {
                v.Volume = v.Volume < v.Target
                    ? MathF.Min(v.Target, v.Volume + GlidePerFrame)
                    : MathF.Max(v.Target, v.Volume - GlidePerFrame);
            }

            if (v.Fading && v.Volume <= 0f)
            {
                return false;
            }

            if (v.Position >= v.Frames)
            {
                if (!v.Loop)
                {
                    return false;
                }

                v.Position %= v.Frames;
            }

            var i0 = (int)v.Position;
            var frac = (float)(v.Position - i0);
            var i1 = i0 + 1;
            if (i1 >= v.Frames)
            {
                i1 = v.Loop ? 0 : i0;
            }

            float l, r;
            if (stereo)
            {
                l = s[i0 * 2] + (s[i1 * 2] - s[i0 * 2]) * frac;
                r = s[i0 * 2 + 1] + (s[i1 * 2 + 1] - s[i0 * 2 + 1]) * frac;
            }
            else
            {
                l = r = s[i0] + (s[i1] - s[i0]) * frac;
            }

            output[f * 2] += l * v.Volume;
            output[f * 2 + 1] += r * v.Volume;
            v.Position += v.Step;
        }

        return true;
    }

    public void Dispose()
    {
        lock (gate)
        {
            voices.Clear();
            byId.Clear();
        }
    }
}
