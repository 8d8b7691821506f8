using Tetherfall.Platform.Core;

namespace Tetherfall.Platform.Imaging;

/// <summary>
/// An image in memory (RGBA, row 0 at the top), from a PNG file in content or made by code. The window
/// uploads it to the GPU when first drawn and again when <see cref="Version"/> changes. Kept as the GPU
/// takes it, a byte a channel, so a picture costs a quarter of what float colours would and is uploaded
/// without a copy.
/// </summary>
public sealed class Texture
{
    private readonly byte[] rgba;

    public Texture(int width, int height, string name = "Texture")
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"A texture needs a positive size, not {width}x{height}.");
        }

        Width = width;
        Height = height;
        Name = name;
        rgba = new byte[width * height * 4];
    }

    public string Name { get; set; }

    public int Width { get; }

    public int Height { get; }

    public int Version { get; private set; }

    /// <summary>Smooth (bilinear) or crisp (nearest) sampling.</summary>
    public bool Smooth { get; set; } = true;

    public int PixelCount => Width * Height;

    public Color GetPixel(int x, int y) => GetPixel(y * Width + x);

    /// <summary>The pixel at <paramref name="index"/> in row order from the top left.</summary>
    public Color GetPixel(int index)
    {
        var i = index * 4;
        return new Color(rgba[i] / 255f, rgba[i + 1] / 255f, rgba[i + 2] / 255f, rgba[i + 3] / 255f);
    }

    public void SetPixel(int x, int y, Color c)
    {
        Put(y * Width + x, c);
        Version++;
    }

    /// <summary>The pixels as the GPU takes them: red, green, blue and alpha bytes, row 0 at the top.</summary>
    public ReadOnlySpan<byte> Rgba => rgba;

    public void SetPixels(ReadOnlySpan<Color> source)
    {
        if (source.Length != PixelCount)
        {
            throw new ArgumentException($"Expected {PixelCount} pixels, got {source.Length}.", nameof(source));
        }

        for (var i = 0; i < source.Length; i++)
        {
            Put(i, source[i]);
        }

        Version++;
    }

    private void Put(int index, Color c)
    {
        var i = index * 4;
        rgba[i] = ToByte(c.R);
        rgba[i + 1] = ToByte(c.G);
        rgba[i + 2] = ToByte(c.B);
        rgba[i + 3] = ToByte(c.A);
    }

    private static byte ToByte(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);

    /// <summary>A 1x1 texture of one colour.</summary>
    public static Texture Solid(Color c, string name = "Solid")
    {
        var t = new Texture(1, 1, name);
        t.SetPixel(0, 0, c);
        return t;
    }

    private static bool quietLoader;

    /// <summary>Reads a PNG (or another format the image loader knows) from disk.</summary>
    public static Texture FromFile(string path)
    {
        if (!File.Exists(path))
        {
            throw new FileNotFoundException($"Image file '{path}' does not exist.", path);
        }

        // The image loader reports every file it reads; only its warnings are worth a line.
        if (!quietLoader)
        {
            Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
            quietLoader = true;
        }

        var image = Raylib_cs.Raylib.LoadImage(path);
        try
        {
            if (image.Width <= 0 || image.Height <= 0)
            {
                throw new InvalidDataException($"'{path}' is not an image the game can read.");
            }

            Raylib_cs.Raylib.ImageFormat(ref image, Raylib_cs.PixelFormat.UncompressedR8G8B8A8);
            var t = new Texture(image.Width, image.Height, Path.GetFileNameWithoutExtension(path));
            unsafe
            {
                new ReadOnlySpan<byte>(image.Data, t.rgba.Length).CopyTo(t.rgba);
            }

            t.Version++;

            return t;
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }
}
