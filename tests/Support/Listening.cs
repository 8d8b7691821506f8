using System.Globalization;
using System.Text;
using Tetherfall.Platform.Audio;

namespace Tetherfall.Tests.Support;

/// <summary>
/// Hears a recording of the game: finds where each of the game's sounds starts (by normalised
/// cross-correlation with the start of the sound itself, so loudness, the limiter and other sounds on
/// top hardly matter), where the music loops play, and whether any sample reached full scale. Used by
/// the headless listening test on the mixer's own output and by the windowed check on a recording of
/// the sound server.
/// </summary>
public sealed class Listening
{
    /// <summary>The rate the analysis runs at (recordings at 44.1 kHz are halved first).</summary>
    public const int Rate = 22050;

    private const int SourceRate = 44100;

    public sealed record Heard(string Sound, double Seconds, double Score);

    // The recording as heard, and with the low end taken out (where the music's drums and bass sound
    // too much like the thump of a shot or a hit to tell apart).
    private readonly Track full;
    private readonly Track high;
    private readonly int fftSize;
    private readonly double[] cosTable;
    private readonly double[] sinTable;

    private sealed class Track
    {
        public required double[] Signal;
        public required double[] Energy;
        public required double[] SpectrumRe;
        public required double[] SpectrumIm;
    }

    /// <summary>Samples at full scale or beyond (after conversion to 16 bits: |s| ≥ 32767).</summary>
    public int ClippedSamples { get; }

    /// <summary>The loudest sample, 1 being full scale.</summary>
    public double Peak { get; }

    public double Seconds => full.Signal.Length / (double)Rate;

    /// <summary>From interleaved stereo at 44.1 kHz, 1 being full scale.</summary>
    public Listening(ReadOnlySpan<float> stereo)
    {
        var frames = stereo.Length / 2;
        var clipped = 0;
        var peak = 0.0;
        foreach (var x in stereo)
        {
            var a = Math.Abs(x);
            peak = Math.Max(peak, a);
            if (a * 32767.0 >= 32766.5)
            {
                clipped++;
            }
        }

        ClippedSamples = clipped;
        Peak = peak;
        var signal = new double[frames / 2];
        for (var i = 0; i < signal.Length; i++)
        {
            var f = i * 2;
            signal[i] = (stereo[f * 2] + stereo[f * 2 + 1] + stereo[f * 2 + 2] + stereo[f * 2 + 3]) * 0.25;
        }

        fftSize = 1;
        while (fftSize < signal.Length + Rate * 2)
        {
            fftSize <<= 1;
        }

        cosTable = new double[fftSize / 2];
        sinTable = new double[fftSize / 2];
        for (var i = 0; i < fftSize / 2; i++)
        {
            cosTable[i] = Math.Cos(2 * Math.PI * i / fftSize);
            sinTable[i] = Math.Sin(2 * Math.PI * i / fftSize);
        }

        full = MakeTrack(signal);
        high = MakeTrack(HighPass(signal));
    }

    private Track MakeTrack(double[] signal)
    {
        var energy = new double[signal.Length + 1];
        for (var i = 0; i < signal.Length; i++)
        {
            energy[i + 1] = energy[i] + signal[i] * signal[i];
        }

        var re = new double[fftSize];
        var im = new double[fftSize];
        Array.Copy(signal, re, signal.Length);
        Fft(re, im, inverse: false);
        return new Track { Signal = signal, Energy = energy, SpectrumRe = re, SpectrumIm = im };
    }

    // Two one-pole high-pass stages at 300 Hz.
    private static double[] HighPass(double[] x)
    {
        var rc = 1.0 / (2 * Math.PI * 300);
        var a = rc / (rc + 1.0 / Rate);
        var y = (double[])x.Clone();
        for (var stage = 0; stage < 2; stage++)
        {
            double prevIn = 0, prevOut = 0;
            for (var i = 0; i < y.Length; i++)
            {
                var input = y[i];
                prevOut = a * (prevOut + input - prevIn);
                prevIn = input;
                y[i] = prevOut;
            }
        }

        return y;
    }

    /// <summary>Reads a raw recording: 16-bit little-endian stereo at 44.1 kHz.</summary>
    public static float[] ReadRaw(string path)
    {
        var bytes = File.ReadAllBytes(path);
        var samples = new float[bytes.Length / 2];
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = (short)(bytes[i * 2] | (bytes[i * 2 + 1] << 8)) / 32768f;
        }

        return samples;
    }

    /// <summary>RMS of the whole recording, 1 being a full-scale square wave.</summary>
    public double Rms => full.Signal.Length == 0 ? 0 : Math.Sqrt(full.Energy[^1] / full.Signal.Length);

    /// <summary>
    /// Every place where <paramref name="template"/> (mono, 44.1 kHz) starts with a match score of at least
    /// <paramref name="threshold"/> (1 is a perfect copy), at most one per <paramref name="minGap"/> seconds.
    /// </summary>
    public List<Heard> Find(string name, ReadOnlySpan<float> template, double threshold, double minGap, bool highOnly = false)
    {
        var track = highOnly ? high : full;
        var signal = track.Signal;
        var t = new double[template.Length / 2];
        for (var i = 0; i < t.Length; i++)
        {
            t[i] = (template[i * 2] + template[i * 2 + 1]) * 0.5;
        }

        if (highOnly)
        {
            t = HighPass(t);
        }

        var norm = 0.0;
        foreach (var x in t)
        {
            norm += x * x;
        }

        norm = Math.Sqrt(norm);
        var found = new List<Heard>();
        if (t.Length == 0 || norm <= 0 || t.Length > signal.Length)
        {
            return found;
        }

        var re = new double[fftSize];
        var im = new double[fftSize];
        Array.Copy(t, re, t.Length);
        Fft(re, im, inverse: false);

        // Cross-correlation: the recording's spectrum times the template's conjugate.
        for (var i = 0; i < fftSize; i++)
        {
            var a = track.SpectrumRe[i];
            var b = track.SpectrumIm[i];
            var c = re[i];
            var d = -im[i];
            re[i] = a * c - b * d;
            im[i] = a * d + b * c;
        }

        Fft(re, im, inverse: true);

        var last = signal.Length - t.Length;
        var scores = new double[last + 1];

        // Quieter than this the window holds nothing to hear (an RMS of about -66 dB).
        var floor = 5e-4 * 5e-4 * t.Length;
        for (var s = 0; s <= last; s++)
        {
            var e = track.Energy[s + t.Length] - track.Energy[s];
            scores[s] = e > floor ? re[s] / fftSize / (norm * Math.Sqrt(e)) : 0;
        }

        var gap = (int)(minGap * Rate);
        var s0 = 0;
        while (s0 <= last)
        {
            if (scores[s0] < threshold)
            {
                s0++;
                continue;
            }

            // The best score of this cluster is the start.
            var best = s0;
            var end = Math.Min(last, s0 + gap);
            for (var s = s0; s <= end; s++)
            {
                if (scores[s] > scores[best])
                {
                    best = s;
                }
            }

            found.Add(new Heard(name, best / (double)Rate, scores[best]));
            s0 = best + gap;
        }

        return found;
    }

    /// <summary><paramref name="seconds"/> of a synthesised sound from <paramref name="from"/>, as a detection template.</summary>
    public static float[] Opening(string recipe, double seconds, double from = 0)
    {
        var mono = SoundRecipes.Make(recipe);
        var start = Math.Min(mono.Length, (int)(from * SourceRate));
        var n = Math.Min(mono.Length - start, (int)(seconds * SourceRate));
        return mono.AsSpan(start, n).ToArray();
    }

    /// <summary>What the game should sound like while level 1 is played and won, and what was heard.</summary>
    public sealed class LevelReport
    {
        public List<Heard> Events { get; } = new();

        public List<Heard> Music { get; } = new();

        public List<string> Failures { get; } = new();

        public string Describe()
        {
            var sb = new StringBuilder();
            foreach (var group in Events.GroupBy(e => e.Sound))
            {
                sb.Append(CultureInfo.InvariantCulture, $"  {group.Key,-6} x{group.Count(),-3} at {string.Join(" ", group.Select(e => e.Seconds.ToString("0.00", CultureInfo.InvariantCulture)))}\n");
            }

            sb.Append(CultureInfo.InvariantCulture, $"  music  x{Music.Count,-3} at {string.Join(" ", Music.Select(e => e.Seconds.ToString("0.0", CultureInfo.InvariantCulture)))}\n");
            return sb.ToString();
        }
    }

    private const double MusicPiece = 1.0;
    private const double MusicThreshold = 0.25;

    // Seconds a sound may lie from a stretch where the music was heard.
    private const double MusicSlack = 2.0;

    // Detection settings of each effect: how much of its opening to match and how alike it must be. Over
    // recordings of the bot's level 1 a real sound scores 0.85-0.99 when heard on its own and down to
    // about 0.5 under others (the win sting under a last shot); a different sound scores up to 0.5 on
    // the hit (a shot's thump) and up to 0.22 on the win sting.
    public static readonly (string Sound, double Seconds, double Threshold)[] Effects =
    {
        ("click", 0.08, 0.6),
        ("shot", 0.2, 0.6),
        ("hit", 0.2, 0.7),
        ("win", 0.5, 0.4),
        ("coin", 0.15, 0.5),
    };

    /// <summary>
    /// Finds the given effects and the music loops in the recording; fails at once when the recording is
    /// empty or silent, and when any sample reached full scale.
    /// </summary>
    public LevelReport Hear(IEnumerable<(string Sound, double Seconds, double Threshold)> effects)
    {
        var report = new LevelReport();
        if (Seconds < 5 || Rms < 1e-4)
        {
            report.Failures.Add(string.Format(CultureInfo.InvariantCulture,
                "the recording is empty or silent ({0:0.0} s, RMS {1:0.000000}): nothing reached the sound server", Seconds, Rms));
            return report;
        }

        // Each sound is looked for on its own, the music loops a second at a time.
        var searches = new List<(bool Music, string Sound, float[] Template, double Threshold, double Gap)>();
        foreach (var (sound, seconds, threshold) in effects)
        {
            searches.Add((false, sound, Opening(sound, seconds), threshold, seconds));
        }

        foreach (var loop in Loops)
        {
            var length = SoundRecipes.Make(loop).Length / (double)SourceRate;
            for (var at = 0.0; at + MusicPiece <= length + 1e-9; at += MusicPiece)
            {
                searches.Add((true, loop, Opening(loop, MusicPiece, at), MusicThreshold, MusicPiece));
            }
        }

        var results = new List<Heard>[searches.Count];
        // Four at a time: each search holds a few large buffers, and the machine is shared.
        Parallel.For(0, searches.Count, new ParallelOptions { MaxDegreeOfParallelism = 4 }, i => results[i] = Find(searches[i].Sound, searches[i].Template, searches[i].Threshold, searches[i].Gap, highOnly: searches[i].Music));
        for (var i = 0; i < searches.Count; i++)
        {
            (searches[i].Music ? report.Music : report.Events).AddRange(results[i]);
        }

        report.Events.Sort((a, b) => a.Seconds.CompareTo(b.Seconds));
        report.Music.Sort((a, b) => a.Seconds.CompareTo(b.Seconds));
        if (ClippedSamples > 0)
        {
            report.Failures.Add($"{ClippedSamples} samples reached full scale (peak {Peak:0.000})");
        }

        return report;
    }

    /// <summary>
    /// Adds a failure for every effect heard with no music near it. Under a burst of shots the music is
    /// masked for a while, and under a sting it changes tune; it must have been heard within a little of
    /// either side of each sound. A recording without music has no stretch of a loop heard at all, so
    /// this tells music from none.
    /// </summary>
    public static void NeedMusicUnderEvents(LevelReport report)
    {
        foreach (var e in report.Events)
        {
            var nearest = report.Music.Count == 0 ? double.PositiveInfinity : report.Music.Min(m => Math.Max(0, Math.Max(m.Seconds - e.Seconds, e.Seconds - (m.Seconds + MusicPiece))));
            if (nearest > MusicSlack)
            {
                report.Failures.Add(string.Format(CultureInfo.InvariantCulture, "no music under the {0} at {1:0.00} s (the nearest heard {2:0.0} s away)", e.Sound, e.Seconds, nearest));
            }
        }
    }

    /// <summary>
    /// Checks a recording of level 1 being won: the play click, then shots, then hits, then the win sting,
    /// then coins; music heard close to each of them; no sample at full scale.
    /// </summary>
    public LevelReport CheckWonLevel()
    {
        var report = Hear(Effects);
        if (report.Failures.Count > 0)
        {
            return report;
        }

        double First(string sound) => report.Events.FirstOrDefault(e => e.Sound == sound)?.Seconds ?? double.NaN;
        int Count(string sound) => report.Events.Count(e => e.Sound == sound);

        var click = First("click");
        var shot = First("shot");
        var hit = First("hit");
        var win = First("win");
        var coin = report.Events.FirstOrDefault(e => e.Sound == "coin" && e.Seconds > win)?.Seconds ?? double.NaN;
        void Need(bool ok, string what)
        {
            if (!ok)
            {
                report.Failures.Add(what);
            }
        }

        Need(Count("click") >= 1, "the play click was not heard");
        Need(Count("shot") >= 3, $"only {Count("shot")} shots were heard (3 or more expected)");
        Need(Count("hit") >= 1, "no hit was heard");
        Need(Count("win") == 1, $"the win sting was heard {Count("win")} times (once expected)");
        Need(!double.IsNaN(coin) && report.Events.Count(e => e.Sound == "coin" && e.Seconds > win) >= 2, "fewer than 2 coins were heard after the win sting");
        Need(click < shot, "the first shot came before the play click");
        Need(shot < hit, "a hit came before the first shot");
        Need(hit < win, "the win sting came before the first hit");
        Need(win < coin, "the coins came before the win sting");
        NeedMusicUnderEvents(report);
        return report;
    }

    private static readonly string[] Loops = { "music_calm", "music_play" };

    /// <summary>Fails unless every sample of the recording is exactly zero and it is long enough to mean something.</summary>
    public static List<string> CheckSilent(ReadOnlySpan<float> stereo, double minSeconds)
    {
        var failures = new List<string>();
        var seconds = stereo.Length / 2.0 / SourceRate;
        if (seconds < minSeconds)
        {
            failures.Add(string.Format(CultureInfo.InvariantCulture, "the sound-off recording is only {0:0.0} s long ({1:0.0} s or more expected): nothing was recorded", seconds, minSeconds));
        }

        var loud = 0;
        var peak = 0f;
        foreach (var x in stereo)
        {
            if (x != 0f)
            {
                loud++;
                peak = MathF.Max(peak, MathF.Abs(x));
            }
        }

        if (loud > 0)
        {
            failures.Add(string.Format(CultureInfo.InvariantCulture, "with sound off {0} samples were not silent (peak {1:0.0000})", loud, peak));
        }

        return failures;
    }

    private void Fft(double[] re, double[] im, bool inverse)
    {
        var n = re.Length;
        for (int i = 1, j = 0; i < n; i++)
        {
            var bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1)
            {
                j ^= bit;
            }

            j ^= bit;
            if (i < j)
            {
                (re[i], re[j]) = (re[j], re[i]);
                (im[i], im[j]) = (im[j], im[i]);
            }
        }

        var sign = inverse ? 1.0 : -1.0;
        for (var len = 2; len <= n; len <<= 1)
        {
            var half = len / 2;
            var stride = n / len;
            for (var i = 0; i < n; i += len)
            {
                for (var k = 0; k < half; k++)
                {
                    var cr = cosTable[k * stride];
                    var ci = sign * sinTable[k * stride];
                    var a = i + k;
                    var b = a + half;
                    var xr = re[b] * cr - im[b] * ci;
                    var xi = re[b] * ci + im[b] * cr;
                    re[b] = re[a] - xr;
                    im[b] = im[a] - xi;
                    re[a] += xr;
                    im[a] += xi;
                }
            }
        }
    }
}
