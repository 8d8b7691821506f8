/*
 * Hands out sprites by content path from a cache tied to one engine. Callers get the shared
 * instance through For, which registers it as an engine service on first use, and then LoadSprite
 * answers from the dictionary or reads the file and remembers the outcome.
 */
using Tetherfall.Platform.Content;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Diagnostics;
using Tetherfall.Platform.Imaging;

namespace Tetherfall.Platform.Interface;

/// <summary>Pictures named by content path (PNG files under content/), each read once per engine.</summary>
public sealed class InterfaceAssets
{
    private readonly Engine engine;
    /// <summary>
    /// A null value records a failed load. Keys match by exact case, so "a.png" and "A.png" are
    /// separate entries.
    /// </summary>
    private readonly Dictionary<string, Sprite?> sprites = new(StringComparer.Ordinal);

    private InterfaceAssets(Engine engine) => this.engine = engine;

    public static InterfaceAssets For(Engine engine)
    {
        var s = engine.GetService<InterfaceAssets>();
        if (s is null)
        {
            s = new InterfaceAssets(engine);
            engine.SetService(s);
        }

        return s;
    }

    /// <summary>The sprite of a whole image file, or none (with one error line) when it cannot be read.</summary>
    public Sprite? LoadSprite(string contentPath)
    {
        if (sprites.TryGetValue(contentPath, out var known))
        {
            return known;
        }

        Sprite? sprite = null;
        var root = engine.Content.Root;
        // Without a content root this is null too, and ends in the same error as an unresolved
        // path.
        var full = root is null ? null : ContentPaths.Resolve(root, contentPath, out _);
        // Exceptions other than the two kinds caught below reach the caller before anything is
        // stored, so the next call tries again.
        try
        {
            if (full is null)
            {
                Log.Error("Interface image '{0}' is not inside the content folder.", contentPath);
            }
            else
            {
                sprite = new Sprite(Texture.FromFile(full));
            }
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException)
        {
            Log.Error("Interface image '{0}' cannot be read: {1}", contentPath, ex.Message);
        }

        // Storing failures as well keeps a bad path from being read and logged on every request; a
        // file repaired later stays unseen by this instance.
        sprites[contentPath] = sprite;
        return sprite;
    }
}
