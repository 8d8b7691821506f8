using Tetherfall.Platform.Content;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Diagnostics;

namespace Tetherfall.Platform.Interface.Drawing;

/// <summary>
/// The interface's TTF font, rasterised once at a large size with mipmaps so that labels stay crisp
/// from small captions to big titles (96 pixels is above the start screen's title in the default window;
/// at 128 the atlas cost the window some 16 MB more for no difference to be seen there). Falls back to
/// the built-in font when the file is missing.
/// </summary>
internal sealed class InterfaceFont
{
    public const string FontFile = "fonts/ui-bold.ttf";
    public const int BaseSize = 96;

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

    public void Unload()
    {
        if (loaded && font.Texture.Id != 0 && font.Texture.Id != Raylib_cs.Raylib.GetFontDefault().Texture.Id)
        {
            Raylib_cs.Raylib.UnloadFont(font);
        }

        loaded = false;
    }
}
