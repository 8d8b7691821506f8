using Tetherfall.Platform.Core;
using Tetherfall.Platform.Imaging;

namespace Tetherfall.Platform.Hosts;

/// <summary>Tells a real rendered picture from a blank or one-colour one (smoke checks of the window).</summary>
public static class PictureCheck
{
    /// <summary>
    /// True when the picture at <paramref name="path"/> has at least <paramref name="minColors"/> clearly
    /// different colours and no single colour covers more than 90% of it.
    /// </summary>
    public static bool IsNotBlank(string path, out string reason, int minColors = 16)
    {
        if (!File.Exists(path))
        {
            reason = $"no picture at {path}";
            return false;
        }

        var t = Texture.FromFile(path);
        return IsNotBlank(t, out reason, minColors);
    }

    public static bool IsNotBlank(Texture t, out string reason, int minColors = 16)
    {
        // Colours are bucketed to 4 bits a channel so that gradients and noise do not count as detail alone.
        var counts = new Dictionary<int, int>();
        for (var i = 0; i < t.PixelCount; i++)
        {
            var c = t.GetPixel(i);
            var key = (Bucket(c.R) << 8) | (Bucket(c.G) << 4) | Bucket(c.B);
            counts[key] = counts.TryGetValue(key, out var n) ? n + 1 : 1;
        }

        var largest = 0;
        foreach (var n in counts.Values)
        {
            largest = Math.Max(largest, n);
        }

        var share = (float)largest / t.PixelCount;
        if (counts.Count < minColors)
        {
            reason = $"only {counts.Count} colours in {t.Width}x{t.Height}";
            return false;
        }

        if (share > 0.9f)
        {
            reason = $"one colour covers {share:P0} of the picture";
            return false;
        }

        reason = $"{counts.Count} colours, the commonest covers {share:P0}";
        return true;
    }

    private static int Bucket(float f) => Math.Clamp((int)(GameMath.Clamp01(f) * 15f + 0.5f), 0, 15);
}
