using System.Text.Json;
using Tetherfall.Platform.Diagnostics;
using Tetherfall.Platform.Storage;

namespace Tetherfall.Platform.Hosts;

/// <summary>One monitor's area on the desktop, in screen pixels (origin top left).</summary>
public readonly record struct ScreenArea(int X, int Y, int Width, int Height);

/// <summary>
/// Where the window was and how big, and whether it was full screen, as it was left. Kept in a small JSON
/// file in the data folder; a file that cannot be read back is ignored with a warning, and a placement made
/// on another desktop is fitted onto this one before it is used.
/// </summary>
public sealed record WindowPlacement(int X, int Y, int Width, int Height, bool Fullscreen)
{
    /// <summary>The smallest window kept; anything smaller is taken as damage.</summary>
    public const int MinSize = 120;

    /// <summary>How much of the title bar must stay on a monitor for the window to count as on screen.</summary>
    private const int Grip = 80;

    /// <summary>Reads the placement at <paramref name="path"/>; null when there is none or it is damaged.</summary>
    public static WindowPlacement? Load(string path)
    {
        var kind = SafeFiles.KindOf(path);
        if (kind == FileKind.Missing)
        {
            return null;
        }

        if (kind != FileKind.Regular)
        {
            Log.Warning("The window placement {0} is {1}, not a file; the window opens at its default size.", path, SafeFiles.Describe(kind));
            return null;
        }

        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            var root = doc.RootElement;
            var placement = new WindowPlacement(
                Whole(root, "x"), Whole(root, "y"), Whole(root, "width"), Whole(root, "height"),
                root.GetProperty("fullscreen").GetBoolean());
            if (placement.Width < MinSize || placement.Height < MinSize || placement.Width > 100_000 || placement.Height > 100_000)
            {
                throw new FormatException($"a size of {placement.Width} x {placement.Height}");
            }

            return placement;
        }
        catch (Exception e) when (e is JsonException or FormatException or KeyNotFoundException or InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            Log.Warning("The window placement {0} is damaged and was ignored ({1}); the window opens at its default size.", path, e.Message);
            return null;
        }
    }

    private static int Whole(JsonElement root, string name)
    {
        var value = root.GetProperty(name);
        return value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var n)
            ? n
            : throw new FormatException($"\"{name}\" is not a whole number");
    }

    /// <summary>Writes the placement atomically (a new file renamed over the old); a failure is logged, not thrown.</summary>
    public void Save(string path)
    {
        var temp = path + ".tmp";
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (folder is not null)
            {
                Directory.CreateDirectory(folder);
            }

            using (var stream = SafeFiles.CreateExclusive(temp, 4096))
            using (var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
            {
                json.WriteStartObject();
                json.WriteNumber("x", X);
                json.WriteNumber("y", Y);
                json.WriteNumber("width", Width);
                json.WriteNumber("height", Height);
                json.WriteBoolean("fullscreen", Fullscreen);
                json.WriteEndObject();
            }

            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("The window placement could not be saved to {0}: {1}", path, e.Message);
            try
            {
                File.Delete(temp);
            }
            catch (Exception d) when (d is IOException or UnauthorizedAccessException)
            {
            }
        }
    }

    /// <summary>
    /// This placement made to fit the monitors there are now: no larger than the monitor it is on (or the
    /// first one) and, when it had to shrink, wholly on it; brought back onto that monitor, centred, when
    /// too little of its top edge would be on any screen.
    /// </summary>
    public WindowPlacement FitTo(IReadOnlyList<ScreenArea> monitors)
    {
        if (monitors.Count == 0)
        {
            return this;
        }

        var home = monitors[0];
        var best = 0L;
        foreach (var m in monitors)
        {
            var shown = Overlap(m);
            if (shown > best)
            {
                best = shown;
                home = m;
            }
        }

        var width = Math.Min(Width, home.Width);
        var height = Math.Min(Height, home.Height);
        var fitted = this with { Width = width, Height = height };
        if (width < Width || height < Height)
        {
            // Made smaller for a smaller screen: it is also kept wholly on that screen.
            fitted = fitted with
            {
                X = Math.Clamp(X, home.X, home.X + home.Width - width),
                Y = Math.Clamp(Y, home.Y, home.Y + home.Height - height),
            };
        }

        if (!monitors.Any(fitted.TitleBarOn))
        {
            fitted = fitted with { X = home.X + (home.Width - width) / 2, Y = home.Y + (home.Height - height) / 2 };
        }

        return fitted;
    }

    private long Overlap(ScreenArea m)
    {
        long w = Math.Min(X + Width, m.X + m.Width) - Math.Max(X, m.X);
        long h = Math.Min(Y + Height, m.Y + m.Height) - Math.Max(Y, m.Y);
        return w > 0 && h > 0 ? w * h : 0;
    }

    /// <summary>The top edge (where the window is grabbed to move it) lies on the monitor for at least a grip's width.</summary>
    private bool TitleBarOn(ScreenArea m)
    {
        var across = Math.Min(X + Width, m.X + m.Width) - Math.Max(X, m.X);
        return across >= Math.Min(Grip, Width) && Y >= m.Y && Y < m.Y + m.Height - Grip / 2;
    }
}
