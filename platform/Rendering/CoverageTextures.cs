using Raylib_cs;

namespace Tetherfall.Platform.Rendering;

/// <summary>
/// Pictures of coverage only (one byte a pixel, sampled as white with that alpha), uploaded with their whole
/// mip chain into storage of their final size: a glyph atlas costs the driver a quarter of what the window
/// library's white-and-alpha upload with mipmaps made on the GPU did (that keeps two bytes a pixel, and the
/// driver copies the picture again when the levels are made). Reaches the GL through
/// <see cref="GlEntryPoints"/>; where those calls cannot be had, <see cref="Available"/> is false and
/// callers keep the library's own upload. Only call from drawing code (a GL context must exist).
/// </summary>
internal static unsafe class CoverageTextures
{
    private const int Texture2D = 0x0DE1;
    private const int R8 = 0x8229;
    private const int Red = 0x1903;
    private const int UnsignedByte = 0x1401;
    private const int UnpackAlignment = 0x0CF5;
    private const int MinFilter = 0x2801;
    private const int MagFilter = 0x2800;
    private const int Linear = 0x2601;
    private const int LinearMipmapLinear = 0x2703;
    private const int SwizzleRgba = 0x8E46;
    private const int One = 1;

    private static delegate* unmanaged<int, uint*, void> genTextures;
    private static delegate* unmanaged<int, uint, void> bindTexture;
    private static delegate* unmanaged<int, int, void> pixelStorei;
    private static delegate* unmanaged<int, int, int, int, int, void> texStorage2D;
    private static delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void> texSubImage2D;
    private static delegate* unmanaged<int, int, int, void> texParameteri;
    private static delegate* unmanaged<int, int, int*, void> texParameteriv;

    /// <summary>Whether this window library lets coverage pictures be uploaded this way.</summary>
    public static bool Available
    {
        get
        {
            Look();
            return texStorage2D != null;
        }
    }

    /// <summary>
    /// Uploads <paramref name="chain"/>, every level of a <paramref name="width"/> x <paramref name="height"/>
    /// coverage picture one after the other (as <see cref="Imaging.MipChain"/> lays them out), as a texture
    /// drawn white through its coverage, filtered between levels. The window library frees it as any texture.
    /// </summary>
    public static Texture2D Upload(ReadOnlySpan<byte> chain, int width, int height, int levels)
    {
        if (!Available)
        {
            throw new InvalidOperationException("This window library does not expose the GL calls coverage pictures need.");
        }

        if (chain.Length < Imaging.MipChain.ByteCount(width, height, 1) || levels != Imaging.MipChain.LevelCount(width, height))
        {
            throw new ArgumentException($"A {width}x{height} coverage picture needs its {Imaging.MipChain.LevelCount(width, height)} levels.", nameof(chain));
        }

        // Draws waiting in the library's batch name their textures; they are bound again when it is drawn.
        Rlgl.DrawRenderBatchActive();
        uint id;
        genTextures(1, &id);
        bindTexture(Texture2D, id);
        pixelStorei(UnpackAlignment, 1);
        texStorage2D(Texture2D, levels, R8, width, height);
        fixed (byte* start = chain)
        {
            var p = start;
            int w = width, h = height;
            for (var level = 0; level < levels; level++)
            {
                texSubImage2D(Texture2D, level, 0, 0, w, h, Red, UnsignedByte, p);
                p += w * h;
                w = Math.Max(1, w / 2);
                h = Math.Max(1, h / 2);
            }
        }

        var swizzle = stackalloc int[] { One, One, One, Red };
        texParameteriv(Texture2D, SwizzleRgba, swizzle);
        texParameteri(Texture2D, MinFilter, LinearMipmapLinear);
        texParameteri(Texture2D, MagFilter, Linear);
        pixelStorei(UnpackAlignment, 4);
        bindTexture(Texture2D, 0);
        return new Texture2D
        {
            Id = id,
            Width = width,
            Height = height,
            Mipmaps = levels,
            Format = PixelFormat.UncompressedGrayscale,
        };
    }

    // Looked up again at each use: the calls' addresses belong to the window open now (uploads are rare).
    private static void Look()
    {
        texStorage2D = null;
        var gen = GlEntryPoints.Find("glGenTextures");
        var bind = GlEntryPoints.Find("glBindTexture");
        var store = GlEntryPoints.Find("glPixelStorei");
        var storage = GlEntryPoints.Find("glTexStorage2D");
        var sub = GlEntryPoints.Find("glTexSubImage2D");
        var param = GlEntryPoints.Find("glTexParameteri");
        var paramv = GlEntryPoints.Find("glTexParameteriv");
        if (gen == 0 || bind == 0 || store == 0 || storage == 0 || sub == 0 || param == 0 || paramv == 0)
        {
            return;
        }

        genTextures = (delegate* unmanaged<int, uint*, void>)gen;
        bindTexture = (delegate* unmanaged<int, uint, void>)bind;
        pixelStorei = (delegate* unmanaged<int, int, void>)store;
        texSubImage2D = (delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void>)sub;
        texParameteri = (delegate* unmanaged<int, int, int, void>)param;
        texParameteriv = (delegate* unmanaged<int, int, int*, void>)paramv;
        texStorage2D = (delegate* unmanaged<int, int, int, int, int, void>)storage;
    }
}
