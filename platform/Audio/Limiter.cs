namespace Tetherfall.Platform.Audio;

/// <summary>
/// A look-ahead peak limiter for the master output (interleaved frames). The signal is delayed by
/// <see cref="LookAhead"/> frames; the gain for each frame is the mean, over the look-ahead, of the
/// lowest gain any frame in reach needs, so it starts falling before a peak arrives and is at or below
/// what the peak needs when it is played. After a peak the gain recovers smoothly. A last hard stop at
/// the ceiling is there for safety only; <see cref="HardStops"/> counts the samples it had to touch,
/// which stays 0 while the limiter works.
/// </summary>
public sealed class Limiter
{
    private readonly int channels;
    private readonly int lookAhead;
    private readonly float ceiling;
    private readonly float releasePerFrame;

    // Delay line of samples, and of the gain each input frame needs.
    private readonly float[] delay;
    private int delayPos;

    // Sliding minimum of the needed gain over the last lookAhead + 1 frames (a monotonic queue).
    private readonly float[] minValues;
    private readonly long[] minIndex;
    private int minHead;
    private int minCount;
    private long frameIndex;

    // Running mean of the sliding minimum over the last lookAhead frames.
    private readonly float[] meanRing;
    private int meanPos;
    private double meanSum;

    private float gain = 1f;

    public Limiter(int channels, int sampleRate, float ceiling = 0.89f, float lookAheadSeconds = 0.003f, float releaseSeconds = 0.12f)
    {
        if (channels < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(channels));
        }

        this.channels = channels;
        this.ceiling = Math.Clamp(ceiling, 0.01f, 1f);
        lookAhead = Math.Max(1, (int)(lookAheadSeconds * sampleRate));
        releasePerFrame = 1f - MathF.Exp(-1f / Math.Max(1f, releaseSeconds * sampleRate));
        delay = new float[lookAhead * channels];
        minValues = new float[lookAhead + 1];
        minIndex = new long[lookAhead + 1];
        meanRing = new float[lookAhead];
        Array.Fill(meanRing, 1f);
        meanSum = lookAhead;
    }

    /// <summary>The loudest sample the output may carry.</summary>
    public float Ceiling => ceiling;

    /// <summary>Frames of delay the limiter adds.</summary>
    public int LookAhead => lookAhead;

    /// <summary>The gain applied to the last frame put out (1 when nothing is being held down).</summary>
    public float Gain => gain;

    /// <summary>Samples the safety stop had to cut to the ceiling (0 while the limiter keeps ahead of peaks).</summary>
    public long HardStops { get; private set; }

    /// <summary>Limits the frames in place (they come out <see cref="LookAhead"/> frames later).</summary>
    public void Process(Span<float> samples)
    {
        var frames = samples.Length / channels;
        for (var f = 0; f < frames; f++)
        {
            var o = f * channels;
            var peak = 0f;
            for (var c = 0; c < channels; c++)
            {
                peak = MathF.Max(peak, MathF.Abs(samples[o + c]));
            }

            var need = peak > ceiling ? ceiling / peak : 1f;
            PushMin(need);
            var windowMin = minValues[minHead];

            meanSum += windowMin - meanRing[meanPos];
            meanRing[meanPos] = windowMin;
            meanPos = (meanPos + 1) % lookAhead;
            var attack = (float)(meanSum / lookAhead);

            // Recover towards 1 slowly; never above what the frames in reach need.
            gain = MathF.Min(attack, gain + (1f - gain) * releasePerFrame);

            var d = delayPos * channels;
            for (var c = 0; c < channels; c++)
            {
                var late = delay[d + c];
                delay[d + c] = samples[o + c];
                var y = late * gain;
                if (y > ceiling || y < -ceiling)
                {
                    // Rounding can put a sample a hair over; only a real overshoot counts.
                    if (MathF.Abs(y) > ceiling * 1.0001f)
                    {
                        HardStops++;
                    }

                    y = y > 0 ? ceiling : -ceiling;
                }

                samples[o + c] = y;
            }

            delayPos = (delayPos + 1) % lookAhead;
            frameIndex++;
        }
    }

    private void PushMin(float value)
    {
        var size = minValues.Length;

        // Drop values that leave the window of lookAhead + 1 frames.
        while (minCount > 0 && minIndex[minHead] <= frameIndex - size)
        {
            minHead = (minHead + 1) % size;
            minCount--;
        }

        // Drop values from the back that the new one undercuts; they can never be the minimum again.
        while (minCount > 0)
        {
            var back = (minHead + minCount - 1) % size;
            if (minValues[back] < value)
            {
                break;
            }

            minCount--;
        }

        var slot = (minHead + minCount) % size;
        minValues[slot] = value;
        minIndex[slot] = frameIndex;
        minCount++;
    }
}
