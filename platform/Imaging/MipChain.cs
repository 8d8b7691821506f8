namespace Tetherfall.Platform.Imaging;

/// <summary>
/// The smaller copies of a picture that trilinear sampling reads, made on the CPU: each level halves the
/// one above it (a side of one stays one), every pixel the average of the two-by-two block it covers, as
/// the GPU's own mipmap generation averages them. Handing the driver the whole chain in one upload spares
/// it the second copy of the picture that generating the levels after the upload costs.
/// </summary>
public static class MipChain
{
    /// <summary>The number of levels down to one pixel, the full picture included.</summary>
    public static int LevelCount(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"A picture needs a positive size, not {width}x{height}.");
        }

        var levels = 1;
        while (width > 1 || height > 1)
        {
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
            levels++;
        }

        return levels;
    }

    /// <summary>The bytes of every level together, the full picture first.</summary>
    public static int ByteCount(int width, int height, int channels)
    {
        var total = 0;
        for (var i = LevelCount(width, height); i > 0; i--)
        {
            total += width * height * channels;
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
        }

        return total;
    }

    /// <summary>
    /// Writes the levels below the first into <paramref name="chain"/>, whose first
    /// <c>width * height * channels</c> bytes hold the picture, row by row; the levels follow it one after
    /// another. An odd column or row at a level's edge is averaged in with its neighbour's block.
    /// </summary>
    public static void Fill(Span<byte> chain, int width, int height, int channels)
    {
        if (channels is < 1 or > 4)
        {
            throw new ArgumentOutOfRangeException(nameof(channels), $"A pixel has one to four channels, not {channels}.");
        }

        if (chain.Length < ByteCount(width, height, channels))
        {
            throw new ArgumentException($"A {width}x{height} chain of {channels} channels needs {ByteCount(width, height, channels)} bytes, not {chain.Length}.", nameof(chain));
        }

        var source = 0;
        while (width > 1 || height > 1)
        {
            var w = Math.Max(1, width / 2);
            var h = Math.Max(1, height / 2);
            var target = source + width * height * channels;
            for (var y = 0; y < h; y++)
            {
                // The rows and columns this pixel covers: two each, or three where an odd edge is folded in.
                var y0 = height == 1 ? 0 : y * 2;
                var y1 = height == 1 ? 0 : (y == h - 1 ? height - 1 : y * 2 + 1);
                for (var x = 0; x < w; x++)
                {
                    var x0 = width == 1 ? 0 : x * 2;
                    var x1 = width == 1 ? 0 : (x == w - 1 ? width - 1 : x * 2 + 1);
                    for (var c = 0; c < channels; c++)
                    {
                        var sum = 0;
                        var count = 0;
                        for (var sy = y0; sy <= y1; sy++)
                        {
                            for (var sx = x0; sx <= x1; sx++)
                            {
                                sum += chain[source + (sy * width + sx) * channels + c];
                                count++;
                            }
                        }

                        chain[target + (y * w + x) * channels + c] = (byte)((sum + count / 2) / count);
                    }
                }
            }

            source = target;
            width = w;
            height = h;
        }
    }
}
