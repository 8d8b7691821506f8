using System.Runtime.InteropServices;
using Tetherfall.Platform.Content;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Diagnostics;
using Tetherfall.Platform.Imaging;
using Tetherfall.Platform.Rendering;

namespace Tetherfall.Platform.Interface.Drawing;

/// <summary>
/// The interface's TTF font, rasterised once at a large size with mipmaps so that labels stay crisp
/// from small captions to big titles (96 pixels is above the start screen's title in the default window;
/// at 128 the atlas cost the window some 16 MB more for no difference to be seen there). The atlas is kept
/// as coverage alone with its mip chain made on the CPU (<see cref="CoverageTextures"/>); where the window
/// library cannot take that, its own loader and GPU mipmaps are used. Falls back to the built-in font when
/// the file is missing.
/// </summary>
internal sealed class InterfaceFont
{
    public const string FontFile = "fonts/ui-bold.ttf";
    public const int BaseSize = 96;

    /// <summary>Empty pixels round each glyph in the atlas, so sampling a glyph never bleeds into its neighbour.</summary>
    private const int Padding = 4;

    private Raylib_cs.Font font;
    private bool loaded;

    public Raylib_cs.Font Get(Engine engine)
    {
        if (loaded)
        {
            return font;
        }

        loaded = true;
        var root = engine.Content.Root;
        var path = root is null ? null : ContentPaths.Resolve(root, FontFile, out _);
        if (path is not null && File.Exists(path))
        {
            // Latin-1 plus a few symbols the interface uses.
            var codepoints = new List<int>();
            for (var c = 32; c < 256; c++)
            {
                codepoints.Add(c);
            }

            codepoints.AddRange(new[] { 0x2022, 0x2026, 0x00D7, 0x2605, 0x2714, 0x2191, 0x2193, 0x2190, 0x2192 });
            if (Load(File.ReadAllBytes(path), codepoints.ToArray()) is { } made)
            {
                font = made;
                return font;
            }

            font = Raylib_cs.Raylib.LoadFontEx(path, BaseSize, codepoints.ToArray(), codepoints.Count);
            if (font.Texture.Id != 0)
            {
                var tex = font.Texture;
                Raylib_cs.Raylib.GenTextureMipmaps(ref tex);
                font.Texture = tex;
                Raylib_cs.Raylib.SetTextureFilter(font.Texture, Raylib_cs.TextureFilter.Trilinear);
                return font;
            }
        }

        Log.Warning("Interface font '{0}' not found; labels use the built-in font.", FontFile);
        font = Raylib_cs.Raylib.GetFontDefault();
        return font;
    }

    /// <summary>
    /// Rasterises the glyphs into one atlas and uploads its coverage with the whole mip chain, made here, in
    /// one go. The library's own loader uploads the atlas as white and alpha, two bytes a pixel, and making
    /// the levels on the GPU afterwards had the driver copy it again; the glyphs' own pictures, which only
    /// drawing text into a CPU image reads, are freed once the atlas is made. Null where the window library
    /// cannot upload coverage pictures, or the file holds no glyphs.
    /// </summary>
    private static unsafe Raylib_cs.Font? Load(byte[] file, int[] codepoints)
    {
        if (!CoverageTextures.Available)
        {
            return null;
        }

        Raylib_cs.GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* cps = codepoints)
        {
            glyphs = Raylib_cs.Raylib.LoadFontData(data, file.Length, BaseSize, cps, codepoints.Length, Raylib_cs.FontType.Default);
        }

        if (glyphs is null)
        {
            return null;
        }

        Raylib_cs.Rectangle* recs = null;
        var atlas = Raylib_cs.Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, BaseSize, Padding, 0);
        for (var i = 0; i < codepoints.Length; i++)
        {
            Raylib_cs.Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }

        if (atlas.Data is null || atlas.Format != Raylib_cs.PixelFormat.UncompressedGrayAlpha)
        {
            Raylib_cs.Raylib.UnloadImage(atlas);
            Raylib_cs.Raylib.UnloadFontData(glyphs, codepoints.Length);
            Raylib_cs.Raylib.MemFree(recs);
            return null;
        }

        // The atlas is white throughout; its alpha (the second byte of each pixel) is all it says.
        var pixels = atlas.Width * atlas.Height;
        var chainBytes = MipChain.ByteCount(atlas.Width, atlas.Height, 1);
        var chain = (byte*)NativeMemory.Alloc((nuint)chainBytes);
        Raylib_cs.Texture2D texture;
        try
        {
            var source = (byte*)atlas.Data;
            for (var i = 0; i < pixels; i++)
            {
                chain[i] = source[i * 2 + 1];
            }

            Raylib_cs.Raylib.UnloadImage(atlas);
            var span = new Span<byte>(chain, chainBytes);
            MipChain.Fill(span, atlas.Width, atlas.Height, 1);
            texture = CoverageTextures.Upload(span, atlas.Width, atlas.Height, MipChain.LevelCount(atlas.Width, atlas.Height));
        }
        finally
        {
            NativeMemory.Free(chain);
        }

        return new Raylib_cs.Font
        {
            BaseSize = BaseSize,
            GlyphCount = codepoints.Length,
            GlyphPadding = Padding,
            Texture = texture,
            Recs = recs,
            Glyphs = glyphs,
        };
    }

    public void Unload()
    {
        if (loaded && font.Texture.Id != 0 && font.Texture.Id != Raylib_cs.Raylib.GetFontDefault().Texture.Id)
        {
            Raylib_cs.Raylib.UnloadFont(font);
        }

        loaded = false;
    }
}
