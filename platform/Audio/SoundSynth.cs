namespace Tetherfall.Platform.Audio;

/// <summary>
/// A tiny mono synthesiser for game effects: tones with pitch sweeps and vibrato, filtered noise,
/// attack and exponential decay envelopes, all mixed into one buffer. Deterministic for a seed.
/// </summary>
public sealed class SoundSynth
{
    public const int SampleRate = 44100;

    private readonly float[] buffer;
    private uint noiseState;

    public SoundSynth(float seconds, int seed = 1)
    {
        buffer = new float[FramesFor(seconds)];
        noiseState = (uint)seed * 2654435761u | 1u;
    }

    public float Duration => buffer.Length / (float)SampleRate;

    /// <summary>Samples in a sound of this many seconds.</summary>
    public static int FramesFor(float seconds) => Math.Max(1, (int)MathF.Ceiling(seconds * SampleRate));

    /// <summary>
    /// A tone from <paramref name="start"/> for <paramref name="length"/> seconds whose frequency glides
    /// exponentially from f0 to f1, shaped by an attack and an exponential decay (the time to fall to
    /// about a third), with optional vibrato.
    /// </summary>
    public SoundSynth Tone(float start, float length, float f0, float f1, Waveform shape, float amplitude,
        float attack = 0.005f, float decay = 10f, float vibratoHz = 0f, float vibratoDepth = 0f)
    {
        var s0 = (int)(start * SampleRate);
        var n = (int)(length * SampleRate);
        var phase = 0.0;
        for (var i = 0; i < n && s0 + i < buffer.Length; i++)
        {
            var t = i / (float)SampleRate;
            var k = n > 1 ? i / (float)(n - 1) : 0f;
            var f = f0 * MathF.Pow(f1 / f0, k);
            if (vibratoDepth > 0f)
            {
                f *= 1f + vibratoDepth * MathF.Sin(2f * MathF.PI * vibratoHz * t);
            }

            phase += f / SampleRate;
            phase -= Math.Floor(phase);
            var x = Shape(shape, (float)phase);
            buffer[s0 + i] += x * amplitude * Envelope(t, length, attack, decay);
        }

        return this;
    }

    /// <summary>Noise through a low-pass filter whose cut-off glides from c0 to c1 Hz.</summary>
    public SoundSynth Noise(float start, float length, float amplitude, float cutoff0, float cutoff1,
        float attack = 0.002f, float decay = 8f, float highPass = 0f)
    {
        var s0 = (int)(start * SampleRate);
        var n = (int)(length * SampleRate);
        float low = 0f, low2 = 0f, hpState = 0f;
        for (var i = 0; i < n && s0 + i < buffer.Length; i++)
        {
            var t = i / (float)SampleRate;
            var k = n > 1 ? i / (float)(n - 1) : 0f;
            var cutoff = cutoff0 * MathF.Pow(cutoff1 / cutoff0, k);
            var a = 1f - MathF.Exp(-2f * MathF.PI * cutoff / SampleRate);
            var white = NextNoise();
            low += a * (white - low);
            low2 += a * (low - low2);
            var y = low2;
            if (highPass > 0f)
            {
                var h = 1f - MathF.Exp(-2f * MathF.PI * highPass / SampleRate);
                hpState += h * (y - hpState);
                y -= hpState;
            }

            buffer[s0 + i] += y * amplitude * Envelope(t, length, attack, decay);
        }

        return this;
    }

    /// <summary>Soft-clips and scales so the loudest sample reaches <paramref name="peak"/>.</summary>
    public float[] Build(float peak = 0.9f)
    {
        var max = 0f;
        for (var i = 0; i < buffer.Length; i++)
        {
            buffer[i] = MathF.Tanh(buffer[i] * 1.2f);
            max = MathF.Max(max, MathF.Abs(buffer[i]));
        }

        if (max > 1e-6f)
        {
            var g = peak / max;
            for (var i = 0; i < buffer.Length; i++)
            {
                buffer[i] *= g;
            }
        }

        // A few milliseconds of fade at both ends keep clicks out.
        var fade = Math.Min(buffer.Length / 2, SampleRate / 400);
        for (var i = 0; i < fade; i++)
        {
            var g = i / (float)fade;
            buffer[i] *= g;
            buffer[buffer.Length - 1 - i] *= g;
        }

        return buffer;
    }

    private static float Envelope(float t, float length, float attack, float decay)
    {
        var a = attack > 0f ? Math.Clamp(t / attack, 0f, 1f) : 1f;
        var d = MathF.Exp(-decay * MathF.Max(0f, t - attack));

        // Always end at silence at the end of the note.
        var tail = Math.Clamp((length - t) / 0.01f, 0f, 1f);
        return a * d * tail;
    }

    private static float Shape(Waveform shape, float phase) => shape switch
    {
        Waveform.Triangle => 4f * MathF.Abs(phase - 0.5f) - 1f,
        Waveform.Square => phase < 0.5f ? 0.6f : -0.6f,
        Waveform.Saw => (2f * phase - 1f) * 0.7f,
        _ => MathF.Sin(2f * MathF.PI * phase),
    };

    private float NextNoise()
    {
        noiseState ^= noiseState << 13;
        noiseState ^= noiseState >> 17;
        noiseState ^= noiseState << 5;
        return noiseState / (float)uint.MaxValue * 2f - 1f;
    }
}
