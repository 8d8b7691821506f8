using System.Numerics;
using Raylib_cs;
using TColor = Tetherfall.Platform.Core.Color;

namespace Tetherfall.Platform.Imaging;

/// <summary>
/// A picture drawn in memory and saved as PNG, without a window or a GPU (tools such as the level map
/// use it). Coordinates are pixels from the top left; what is drawn later covers what is under it.
/// </summary>
public sealed class PngCanvas : IDisposable
{
    private Image image;

    public PngCanvas(int width, int height, TColor background)
    {
        Width = Math.Clamp(width, 1, 8192);
        Height = Math.Clamp(height, 1, 8192);
        image = Raylib.GenImageColor(Width, Height, ToRl(background));
    }

    public int Width { get; }

    public int Height { get; }

    public void FillRect(float x, float y, float w, float h, TColor c)
        => Raylib.ImageDrawRectangle(ref image, (int)MathF.Round(x), (int)MathF.Round(y), Math.Max(1, (int)MathF.Round(w)), Math.Max(1, (int)MathF.Round(h)), ToRl(c));

    public void OutlineRect(float x, float y, float w, float h, int thickness, TColor c)
        => Raylib.ImageDrawRectangleLines(ref image, new Rectangle(x, y, w, h), thickness, ToRl(c));

    public void FillCircle(float x, float y, float radius, TColor c)
        => Raylib.ImageDrawCircle(ref image, (int)MathF.Round(x), (int)MathF.Round(y), Math.Max(1, (int)MathF.Round(radius)), ToRl(c));

    public void Ring(float x, float y, float radius, int thickness, TColor c)
    {
        for (var i = 0; i < thickness; i++)
        {
            Raylib.ImageDrawCircleLines(ref image, (int)MathF.Round(x), (int)MathF.Round(y), Math.Max(1, (int)MathF.Round(radius) - i), ToRl(c));
        }
    }

    public void Line(Vector2 a, Vector2 b, int thickness, TColor c) => Raylib.ImageDrawLineEx(ref image, a, b, Math.Max(1, thickness), ToRl(c));

    /// <summary>Saves the picture as PNG; false when it could not be written.</summary>
    public bool Save(string path) => Raylib.ExportImage(image, path);

    public void Dispose()
    {
        if (image.Width > 0)
        {
            Raylib.UnloadImage(image);
            image = default;
        }
    }

    private static Color ToRl(TColor c)
        => new((byte)Math.Clamp((int)(c.R * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.G * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.B * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.A * 255f + 0.5f), 0, 255));
}
