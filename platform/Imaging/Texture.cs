using Tetherfall.Platform.Core;

namespace Tetherfall.Platform.Imaging;

/// <summary>
/// An image in memory (RGBA, row 0 at the top), from a PNG file in content or made by code. The window
/// uploads it to the GPU when first drawn and again when <see cref="Version"/> changes.
/// </summary>
public sealed class Texture
{
    private readonly Color[] pixels;

    public Texture(int width, int height, string name = "Texture")
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"A texture needs a positive size, not {width}x{height}.");
        }

        Width = width;
        Height = height;
        Name = name;
        pixels = new Color[width * height];
    }

    public string Name { get; set; }

    public int Width { get; }

    public int Height { get; }

    public int Version { get; private set; }

    /// <summary>Smooth (bilinear) or crisp (nearest) sampling.</summary>
    public bool Smooth { get; set; } = true;

    public Color GetPixel(int x, int y) => pixels[y * Width + x];

    public void SetPixel(int x, int y, Color c)
    {
        pixels[y * Width + x] = c;
        Version++;
    }

    public ReadOnlySpan<Color> Pixels => pixels;

    public void SetPixels(ReadOnlySpan<Color> source)
    {
        if (source.Length != pixels.Length)
        {
            throw new ArgumentException($"Expected {pixels.Length} pixels, got {source.Length}.", nameof(source));
        }

        source.CopyTo(pixels);
        Version++;
    }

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
                var p = (byte*)image.Data;
                var px = new Color[image.Width * image.Height];
                for (var i = 0; i < px.Length; i++)
                {
                    px[i] = new Color(p[i * 4] / 255f, p[i * 4 + 1] / 255f, p[i * 4 + 2] / 255f, p[i * 4 + 3] / 255f);
                }

                t.SetPixels(px);
            }

            return t;
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }
}
