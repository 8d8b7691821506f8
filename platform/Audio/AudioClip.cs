using Tetherfall.Platform.Content;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Diagnostics;

namespace Tetherfall.Platform.Audio;

/// <summary>
/// A sound: float samples (interleaved when stereo) at a sample rate. In content a clip is a record that
/// names a WAV or OGG file ("file": "sounds/door.wav") or a synthesised sound ("synth": "door"); code
/// can also make one from samples. A file is read when the record loads, also without an audio device, so
/// a clip's length is known in every run; a synthesised sound's length is known from its recipe at once,
/// while its samples are made on a worker thread and waited for only when something first plays them.
/// </summary>
public sealed class AudioClip : AssetRecord, IContentValidator
{
    [Stored] private string? file;
    [Stored] private string? synth;
    [Stored] private int seed = 1;

    private float[] samples = Array.Empty<float>();
    private bool loaded;

    // A synthesised sound still being made, and its length in frames meanwhile.
    private Task<float[]>? making;
    private int makingFrames;

    /// <summary>Content path of a WAV or OGG file.</summary>
    public string? File
    {
        get => file;
        set
        {
            file = value;
            loaded = false;
        }
    }

    /// <summary>Name of a synthesised sound (see <see cref="SoundRecipes.Names"/>).</summary>
    public string? Synth
    {
        get => synth;
        set
        {
            synth = value;
            loaded = false;
        }
    }

    /// <summary>Varies the noise of a synthesised sound, so two clips of one recipe can differ.</summary>
    public int Seed
    {
        get => seed;
        set
        {
            seed = value;
            loaded = false;
        }
    }

    public int Frequency { get; private set; } = SoundSynth.SampleRate;

    public int Channels { get; private set; } = 1;

    /// <summary>Sample frames (one sample per channel each).</summary>
    public int FrameCount
    {
        get
        {
            EnsureLoaded();
            return making is not null ? makingFrames : samples.Length / Math.Max(1, Channels);
        }
    }

    /// <summary>Length in seconds at pitch 1.</summary>
    public float Length => FrameCount / (float)Math.Max(1, Frequency);

    public ReadOnlySpan<float> Samples
    {
        get
        {
            EnsureSamples();
            return samples;
        }
    }

    /// <summary>The samples themselves, for the mixer (which never writes them).</summary>
    internal float[] SampleArray
    {
        get
        {
            EnsureSamples();
            return samples;
        }
    }

    /// <summary>Bumped whenever the samples change, so a device copy knows to reload.</summary>
    internal int Version { get; private set; }

    /// <summary>Makes a clip from samples (interleaved when stereo).</summary>
    public static AudioClip Create(string name, float[] samples, int channels = 1, int frequency = SoundSynth.SampleRate)
    {
        var clip = Create<AudioClip>();
        clip.Name = name;
        clip.SetData(samples, channels, frequency);
        return clip;
    }

    /// <summary>Makes a clip of one of the built-in synthesised sounds.</summary>
    public static AudioClip Synthesize(string recipe, int seed = 1)
    {
        var clip = Create(recipe, SoundRecipes.Make(recipe, seed));
        clip.synth = recipe;
        clip.seed = seed;
        return clip;
    }

    /// <summary>Reads a WAV or OGG file from disk.</summary>
    public static AudioClip FromFile(string path)
    {
        var clip = Create<AudioClip>();
        clip.Name = Path.GetFileNameWithoutExtension(path);
        clip.LoadFromDisk(path);
        return clip;
    }

    public void SetData(float[] data, int channels, int frequency)
    {
        if (channels is < 1 or > 2)
        {
            throw new ArgumentOutOfRangeException(nameof(channels), "A clip has one or two channels.");
        }

        if (frequency <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(frequency), "A clip needs a positive sample rate.");
        }

        making = null;
        samples = data;
        Channels = channels;
        Frequency = frequency;
        loaded = true;
        Version++;
    }

    protected internal override void OnEnable() => EnsureLoaded();

    private void EnsureLoaded()
    {
        if (loaded)
        {
            return;
        }

        loaded = true;
        making = null;
        if (!string.IsNullOrEmpty(synth))
        {
            if (SoundRecipes.Exists(synth))
            {
                // Made on a worker (once per process for each sound), so loading a level does not wait for its music.
                samples = Array.Empty<float>();
                Channels = 1;
                Frequency = SoundSynth.SampleRate;
                makingFrames = SoundRecipes.FrameCountOf(synth);
                making = SoundRecipes.Shared(synth, seed);
                Version++;
            }
            else
            {
                Log.Error("Audio clip '{0}': there is no synthesised sound named '{1}'.", Name, synth);
            }

            return;
        }

        if (!string.IsNullOrEmpty(file))
        {
            var root = Engine.CurrentOrNull?.Content.Root;
            var full = root is null ? file : ContentPaths.Resolve(root, file, out _);
            if (full is null)
            {
                Log.Error("Audio clip '{0}': '{1}' is not inside the content folder.", Name, file);
                return;
            }

            LoadFromDisk(full);
        }
    }

    private void EnsureSamples()
    {
        EnsureLoaded();
        if (making is { } pending)
        {
            making = null;
            samples = pending.Result;
        }
    }

    private unsafe void LoadFromDisk(string path)
    {
        if (!System.IO.File.Exists(path))
        {
            Log.Error("Audio clip '{0}': sound file '{1}' does not exist.", Name, path);
            return;
        }

        var wave = Raylib_cs.Raylib.LoadWave(path);
        try
        {
            if (wave.Data == null || wave.SampleCount == 0 || wave.Channels == 0)
            {
                Log.Error("Audio clip '{0}': '{1}' is not a sound file the game can read.", Name, path);
                return;
            }

            // The decoder's count is in frames; its float copy holds frames times channels values.
            var count = checked((int)wave.SampleCount * (int)wave.Channels);
            var data = Raylib_cs.Raylib.LoadWaveSamples(wave);
            try
            {
                var copy = new float[count];
                new ReadOnlySpan<float>(data, count).CopyTo(copy);
                var channels = (int)wave.Channels;
                if (channels > 2)
                {
                    copy = DownmixToStereo(copy, channels);
                    channels = 2;
                }

                SetData(copy, channels, (int)wave.SampleRate);
            }
            finally
            {
                Raylib_cs.Raylib.UnloadWaveSamples(data);
            }
        }
        finally
        {
            Raylib_cs.Raylib.UnloadWave(wave);
        }
    }

    private static float[] DownmixToStereo(float[] data, int channels)
    {
        var frames = data.Length / channels;
        var result = new float[frames * 2];
        for (var f = 0; f < frames; f++)
        {
            result[f * 2] = data[f * channels];
            result[f * 2 + 1] = data[f * channels + 1];
        }

        return result;
    }

    public void ValidateContent(ContentValidation validation)
    {
        var hasFile = !string.IsNullOrEmpty(file);
        var hasSynth = !string.IsNullOrEmpty(synth);
        if (hasFile == hasSynth)
        {
            validation.Error("an audio clip names either a \"file\" or a \"synth\" sound, and only one");
            return;
        }

        if (hasSynth && !SoundRecipes.Exists(synth!))
        {
            validation.Error($"unknown synthesised sound '{synth}' (known: {string.Join(", ", SoundRecipes.Names)})", ".synth");
        }

        if (hasFile)
        {
            var root = Engine.CurrentOrNull?.Content.Root;
            var full = root is null ? null : ContentPaths.Resolve(root, file!, out _);
            if (full is null || !System.IO.File.Exists(full))
            {
                validation.Error($"sound file '{file}' does not exist in the content folder", ".file");
            }
        }
    }
}
