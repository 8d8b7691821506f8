namespace Tetherfall.Platform.Audio;

/// <summary>
/// The effect sounds and music loops the game ships, made by <see cref="SoundSynth"/>. Each recipe states
/// its length, so a clip's length is known before (and without) its samples; <see cref="Shared"/> makes each
/// sound once per process on a worker thread.
/// </summary>
public static class SoundRecipes
{
    private sealed record Recipe(float Seconds, Func<SoundSynth, float[]> Fill);

    private const float CalmBar = 2f;
    private const float PlayBeat = 0.5f;

    private static readonly Dictionary<string, Recipe> Recipes = new(StringComparer.Ordinal)
    {
        ["click"] = new(0.09f, s => s
            .Tone(0f, 0.08f, 1900f, 1300f, Waveform.Sine, 0.8f, 0.001f, 45f)
            .Tone(0f, 0.03f, 3800f, 3000f, Waveform.Triangle, 0.2f, 0.001f, 90f)
            .Noise(0f, 0.012f, 0.4f, 6000f, 3000f, 0.0005f, 200f)
            .Build(0.7f)),

        // A clock's tick and tock, half a second apart, to loop while a clock runs.
        ["tick"] = new(1f, s => s
            .Tone(0f, 0.04f, 2600f, 2200f, Waveform.Square, 0.35f, 0.0005f, 120f)
            .Noise(0f, 0.015f, 0.3f, 7000f, 4000f, 0.0005f, 250f)
            .Tone(0.5f, 0.04f, 1900f, 1600f, Waveform.Square, 0.3f, 0.0005f, 120f)
            .Noise(0.5f, 0.015f, 0.25f, 6000f, 3500f, 0.0005f, 250f)
            .Build(0.5f)),

        ["door"] = new(0.8f, s => s
            .Tone(0f, 0.55f, 170f, 120f, Waveform.Saw, 0.35f, 0.03f, 3f, 7f, 0.06f)
            .Tone(0.05f, 0.45f, 340f, 250f, Waveform.Triangle, 0.12f, 0.05f, 4f, 11f, 0.04f)
            .Noise(0f, 0.5f, 0.25f, 1800f, 900f, 0.04f, 4f)
            .Tone(0.5f, 0.28f, 95f, 45f, Waveform.Sine, 1f, 0.002f, 14f)
            .Noise(0.5f, 0.2f, 0.6f, 700f, 200f, 0.001f, 22f)
            .Build()),

        ["hit"] = new(0.22f, s => s
            .Tone(0f, 0.2f, 190f, 55f, Waveform.Sine, 1f, 0.001f, 18f)
            .Noise(0f, 0.12f, 0.9f, 3500f, 400f, 0.0005f, 30f)
            .Tone(0f, 0.05f, 900f, 400f, Waveform.Square, 0.2f, 0.0005f, 60f)
            .Build()),

        ["power"] = new(0.75f, s => s
            .Tone(0f, 0.7f, 260f, 1250f, Waveform.Square, 0.35f, 0.02f, 1.5f, 9f, 0.03f)
            .Tone(0f, 0.7f, 520f, 2500f, Waveform.Sine, 0.25f, 0.02f, 1.8f, 9f, 0.03f)
            .Noise(0.1f, 0.6f, 0.15f, 9000f, 9000f, 0.2f, 3f, 3000f)
            .Tone(0.55f, 0.2f, 1250f, 1250f, Waveform.Triangle, 0.3f, 0.005f, 12f)
            .Build()),

        ["win"] = new(1.25f, s =>
        {
            float[] notes = { 523.25f, 659.25f, 783.99f, 1046.5f };
            for (var i = 0; i < notes.Length; i++)
            {
                var last = i == notes.Length - 1;
                var len = last ? 0.75f : 0.16f;
                s.Tone(i * 0.12f, len, notes[i], notes[i], Waveform.Square, 0.35f, 0.004f, last ? 3f : 10f, last ? 6f : 0f, last ? 0.01f : 0f);
                s.Tone(i * 0.12f, len, notes[i] * 2f, notes[i] * 2f, Waveform.Sine, 0.2f, 0.004f, last ? 3.5f : 12f);
            }

            s.Tone(0.36f, 0.8f, 261.63f, 261.63f, Waveform.Triangle, 0.3f, 0.01f, 2.5f);
            return s.Build();
        }),

        ["lose"] = new(1.6f, s =>
        {
            float[] notes = { 392f, 369.99f, 349.23f };
            for (var i = 0; i < notes.Length; i++)
            {
                s.Tone(i * 0.28f, 0.3f, notes[i], notes[i] * 0.99f, Waveform.Saw, 0.45f, 0.02f, 3f);
            }

            s.Tone(0.84f, 0.75f, 329.63f, 300f, Waveform.Saw, 0.45f, 0.02f, 1.6f, 5.5f, 0.025f);
            s.Tone(0.84f, 0.75f, 164.8f, 150f, Waveform.Triangle, 0.35f, 0.02f, 1.6f, 5.5f, 0.025f);
            return s.Build(0.8f);
        }),

        ["coin"] = new(0.42f, s => s
            .Tone(0f, 0.08f, 987.77f, 987.77f, Waveform.Square, 0.45f, 0.001f, 6f)
            .Tone(0.075f, 0.34f, 1318.5f, 1318.5f, Waveform.Square, 0.45f, 0.001f, 8f)
            .Tone(0.075f, 0.34f, 2637f, 2637f, Waveform.Sine, 0.15f, 0.001f, 10f)
            .Build(0.75f)),

        ["key"] = new(0.7f, s => s
            .Tone(0f, 0.18f, 1046.5f, 1046.5f, Waveform.Triangle, 0.4f, 0.002f, 6f)
            .Tone(0.09f, 0.2f, 1318.5f, 1318.5f, Waveform.Triangle, 0.4f, 0.002f, 6f)
            .Tone(0.18f, 0.45f, 1568f, 1568f, Waveform.Triangle, 0.45f, 0.002f, 4f)
            .Tone(0.18f, 0.45f, 3136f, 3136f, Waveform.Sine, 0.12f, 0.002f, 6f)
            .Build(0.75f)),

        ["shot"] = new(0.25f, s => s
            .Tone(0f, 0.22f, 1400f, 180f, Waveform.Saw, 0.5f, 0.001f, 12f)
            .Noise(0f, 0.08f, 0.7f, 7000f, 1500f, 0.0005f, 35f)
            .Tone(0f, 0.12f, 140f, 60f, Waveform.Sine, 0.7f, 0.001f, 25f)
            .Build()),

        ["explosion"] = new(1.5f, s => s
            .Noise(0f, 1.45f, 1f, 2500f, 120f, 0.003f, 2.6f)
            .Noise(0f, 0.15f, 0.7f, 8000f, 2000f, 0.0005f, 25f)
            .Tone(0f, 1.2f, 70f, 28f, Waveform.Sine, 0.9f, 0.002f, 3f)
            .Build(0.95f)),

        // Engines lighting and roaring up: a low rumble whose filter opens, a hiss over it and a rising drone.
        ["engine"] = new(2.4f, s => s
            .Noise(0f, 2.35f, 0.9f, 300f, 2200f, 0.35f, 0.9f)
            .Noise(0.1f, 2.2f, 0.25f, 6000f, 4000f, 0.4f, 1.2f, 1500f)
            .Tone(0f, 2.3f, 55f, 130f, Waveform.Saw, 0.25f, 0.3f, 1f)
            .Build(0.8f)),

        ["footstep"] = new(0.12f, s => s
            .Noise(0f, 0.11f, 1f, 900f, 250f, 0.003f, 40f, 60f)
            .Tone(0f, 0.06f, 110f, 70f, Waveform.Sine, 0.5f, 0.002f, 50f)
            .Build(0.6f)),

        ["swoosh"] = new(0.4f, s => s
            .Noise(0f, 0.38f, 1f, 600f, 4500f, 0.18f, 9f, 350f)
            .Build(0.7f)),

        // A steady rush of air, made to loop: the player of it sets the loudness.
        ["swing"] = new(1.2f, s => s
            .Noise(0f, 1.2f, 1f, 2200f, 2200f, 0f, 0f, 400f)
            .Noise(0f, 1.2f, 0.4f, 700f, 700f, 0f, 0f, 150f)
            .Build(0.6f)),

        ["slice"] = new(0.3f, s => s
            .Noise(0f, 0.12f, 0.9f, 9000f, 2500f, 0.001f, 28f, 1500f)
            .Tone(0f, 0.06f, 2600f, 900f, Waveform.Saw, 0.25f, 0.001f, 45f)
            .Noise(0.02f, 0.25f, 0.7f, 900f, 200f, 0.004f, 14f)
            .Tone(0.02f, 0.2f, 160f, 60f, Waveform.Sine, 0.8f, 0.002f, 16f)
            .Build(0.8f)),

        ["music_calm"] = new(4 * CalmBar, CalmLoop),
        ["music_play"] = new(8 * PlayBeat, PlayLoop),
    };

    // Chords of the loops (A minor, F, C, G), as frequencies of their notes.
    private static readonly float[][] Chords =
    {
        new[] { 220f, 261.63f, 329.63f },
        new[] { 174.61f, 220f, 261.63f },
        new[] { 196f, 261.63f, 329.63f },
        new[] { 196f, 246.94f, 293.66f },
    };

    /// <summary>
    /// The start screen's loop: 8 s of soft pads, one chord every 2 s, under a slow sine arpeggio.
    /// Every note ends before the loop does, so it goes round without a seam.
    /// </summary>
    private static float[] CalmLoop(SoundSynth s)
    {
        const float bar = CalmBar;
        for (var c = 0; c < Chords.Length; c++)
        {
            var at = c * bar;
            foreach (var f in Chords[c])
            {
                s.Tone(at, bar - 0.02f, f, f, Waveform.Triangle, 0.22f, 0.35f, 0.5f, 4.5f, 0.004f);
            }

            s.Tone(at, bar - 0.02f, Chords[c][0] / 2f, Chords[c][0] / 2f, Waveform.Sine, 0.3f, 0.1f, 0.8f);
            for (var n = 0; n < 8; n++)
            {
                var f = Chords[c][n % 3] * (n >= 4 ? 4f : 2f);
                s.Tone(at + n * 0.25f, 0.24f, f, f, Waveform.Sine, 0.09f, 0.01f, 9f);
            }
        }

        return s.Build(0.8f);
    }

    /// <summary>
    /// The loop under play: 4 s at 120 beats a minute (a chord a bar of two beats): kick on the beats,
    /// hi-hats between them, an eighth-note bass and a quick square arpeggio.
    /// </summary>
    private static float[] PlayLoop(SoundSynth s)
    {
        const float beat = PlayBeat;
        for (var c = 0; c < Chords.Length; c++)
        {
            var at = c * 2 * beat;
            var root = Chords[c][0] / 2f;
            for (var b = 0; b < 2; b++)
            {
                var t = at + b * beat;
                s.Tone(t, 0.18f, 150f, 45f, Waveform.Sine, 0.9f, 0.001f, 16f);
                s.Noise(t + beat / 2f, 0.06f, 0.35f, 12000f, 9000f, 0.0005f, 60f, 6000f);
            }

            for (var e = 0; e < 4; e++)
            {
                var f = e % 2 == 0 ? root : root * 2f;
                s.Tone(at + e * beat / 2f, beat / 2f - 0.02f, f, f, Waveform.Square, 0.28f, 0.004f, 6f);
            }

            for (var n = 0; n < 8; n++)
            {
                var f = Chords[c][n % 3] * 2f;
                s.Tone(at + n * beat / 4f, beat / 4f - 0.01f, f, f, Waveform.Square, 0.1f, 0.002f, 14f);
            }
        }

        return s.Build(0.8f);
    }

    /// <summary>Names of every sound that can be made.</summary>
    public static IReadOnlyCollection<string> Names => Recipes.Keys;

    public static bool Exists(string name) => Recipes.ContainsKey(name);

    /// <summary>The samples (mono, <see cref="SoundSynth.SampleRate"/>) of a named sound.</summary>
    public static float[] Make(string name, int seed = 1)
    {
        if (!Recipes.TryGetValue(name, out var recipe))
        {
            throw new ArgumentException($"There is no synthesised sound named '{name}'.", nameof(name));
        }

        return recipe.Fill(new SoundSynth(recipe.Seconds, seed));
    }

    /// <summary>Sample frames of a named sound, known without making it.</summary>
    public static int FrameCountOf(string name)
        => Recipes.TryGetValue(name, out var recipe) ? SoundSynth.FramesFor(recipe.Seconds)
            : throw new ArgumentException($"There is no synthesised sound named '{name}'.", nameof(name));

    private static readonly Dictionary<(string, int), Task<float[]>> Made = new();

    /// <summary>
    /// A named sound made once per process, on a worker thread: the first call starts it, every later one
    /// (any engine, any thread) shares the same samples, which nothing may write.
    /// </summary>
    public static Task<float[]> Shared(string name, int seed = 1)
    {
        if (!Recipes.ContainsKey(name))
        {
            throw new ArgumentException($"There is no synthesised sound named '{name}'.", nameof(name));
        }

        lock (Made)
        {
            if (!Made.TryGetValue((name, seed), out var task))
            {
                task = Task.Run(() => Make(name, seed));
                Made[(name, seed)] = task;
            }

            return task;
        }
    }
}
