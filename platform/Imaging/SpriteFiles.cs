using Tetherfall.Platform.Content;
using Tetherfall.Platform.Diagnostics;

namespace Tetherfall.Platform.Imaging;

/// <summary>Pictures in the content folder as sprites, each file read once per run.</summary>
public static class SpriteFiles
{
    private static readonly Dictionary<(string, float), Sprite> Loaded = new();

    /// <summary>The picture at a content path (like "images/faces/anger-1.png"), or null with one error logged.</summary>
    public static Sprite? Load(string contentRoot, string contentPath, float pixelsPerUnit = 100f)
    {
        var file = ContentPaths.Resolve(contentRoot, contentPath, out var error);
        if (file is null || !File.Exists(file))
        {
            Log.Error("Sprite picture '{0}' does not exist{1}.", contentPath, error is null ? "" : ": " + error);
            return null;
        }

        lock (Loaded)
        {
            if (!Loaded.TryGetValue((file, pixelsPerUnit), out var s))
            {
                s = new Sprite(Texture.FromFile(file), pixelsPerUnit: pixelsPerUnit, name: Path.GetFileNameWithoutExtension(file));
                Loaded[(file, pixelsPerUnit)] = s;
            }

            return s;
        }
    }
}
