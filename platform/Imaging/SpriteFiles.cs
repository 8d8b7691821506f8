using Tetherfall.Platform.Content;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Diagnostics;

namespace Tetherfall.Platform.Imaging;

/// <summary>
/// Pictures named by content path (PNG files under content/) as sprites, each read once per engine and
/// shared by the interface, world sprites and content fields. A picture that cannot be read is reported
/// once and stays missing.
/// </summary>
public sealed class SpriteFiles
{
    private readonly Engine engine;
    private readonly Dictionary<(string, float), Sprite?> loaded = new();

    private SpriteFiles(Engine engine) => this.engine = engine;

    /// <summary>The picture files of an engine, read once each, made on first use.</summary>
    public static SpriteFiles For(Engine engine) => engine.Service(static e => new SpriteFiles(e));

    /// <summary>The picture files of the current engine.</summary>
    public static SpriteFiles Current => For(Engine.Current);

    /// <summary>The sprite of a whole picture file (like "images/faces/anger-1.png"), or none, with one error line, when it cannot be read.</summary>
    public Sprite? Load(string contentPath, float pixelsPerUnit = 100f)
    {
        if (loaded.TryGetValue((contentPath, pixelsPerUnit), out var known))
        {
            return known;
        }

        Sprite? sprite = null;
        var root = engine.Content.Root;
        var full = root is null ? null : ContentPaths.Resolve(root, contentPath, out _);
        try
        {
            if (full is null)
            {
                Log.Error("Picture '{0}' is not inside the content folder.", contentPath);
            }
            else
            {
                sprite = new Sprite(Texture.FromFile(full), pixelsPerUnit: pixelsPerUnit);
            }
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException)
        {
            Log.Error("Picture '{0}' cannot be read: {1}", contentPath, ex.Message);
        }

        loaded[(contentPath, pixelsPerUnit)] = sprite;
        return sprite;
    }
}
