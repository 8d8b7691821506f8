/*
 * Streams a 44-byte header and then the samples to disk; the clip overload only unpacks its fields
 * for the other.
 */
namespace Tetherfall.Platform.Audio;

/// <summary>Writes clips as 16-bit PCM WAV files (for sound tools and for checking the loader).</summary>
public static class WavFile
{
    public static void Write(string path, ReadOnlySpan<float> samples, int channels, int frequency)
    {
        using var stream = File.Create(path);
        using var w = new BinaryWriter(stream);
        var dataBytes = samples.Length * 2;
        w.Write("RIFF"u8);
        // Size of all that follows this field: 36 more header bytes plus the data.
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)channels);
        w.Write(frequency);
        w.Write(frequency * channels * 2);
        w.Write((short)(channels * 2));
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(dataBytes);
        foreach (var s in samples)
        {
            // Clamping after rounding makes 1.5 (49150) saturate at 32767 rather than wrap
            // negative in the cast.
            w.Write((short)Math.Clamp((int)MathF.Round(s * 32767f), short.MinValue, short.MaxValue));
        }
    }

    public static void Write(string path, AudioClip clip) => Write(path, clip.Samples, clip.Channels, clip.Frequency);
}
