using System.Numerics;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Imaging;
using Tetherfall.Platform.Rendering;
using RRect = Raylib_cs.Rectangle;

namespace Tetherfall.Platform.Interface.Drawing;

/// <summary>
/// The soft shadow under a panel or button: faint rounded rectangles stacked, each a little larger than
/// the one inside it. All of them turn their corners round one centre, so the stack is a nine-patch
/// picture: its corners kept as they are, its edges and middle stretched to any size. Each picture is
/// made once (by corner radius and softness, to the pixel) and the shadow is one stretched picture,
/// where drawing the stack itself blended every pixel under it once for each layer.
/// </summary>
internal static class SoftShadows
{
    /// <summary>Layers in the stack.</summary>
    public const int Layers = 8;

    private static readonly Dictionary<(int Radius, int Softness, int Alpha), (Texture Picture, int Border)> Pictures = new();

    /// <summary>
    /// Draws the shadow of the upright window rectangle <paramref name="r"/> (top-left origin) with corner
    /// <paramref name="radius"/>, moved by <paramref name="offset"/> (screen space, y up) and blurred over
    /// <paramref name="softness"/> pixels. Without softness it is one rounded rectangle.
    /// </summary>
    public static void Draw(RRect r, Color shadow, float alpha, float radius, Vector2 offset, float softness)
    {
        var corner = MathF.Max(0f, MathF.Min(radius, MathF.Min(r.Width, r.Height) * 0.5f));
        var soft = (int)MathF.Round(softness);
        var round = (int)MathF.Round(corner);
        var strength = Math.Clamp((int)MathF.Round(shadow.A * 64f), 0, 64);
        if (strength == 0 || alpha <= 0f)
        {
            return;
        }

        var key = (round, soft, strength);
        if (!Pictures.TryGetValue(key, out var made))
        {
            made = Make(round, soft, strength / 64f);
            Pictures[key] = made;
        }

        var outer = new RRect(r.X + offset.X - soft, r.Y - offset.Y - soft, r.Width + 2 * soft, r.Height + 2 * soft);
        var b = made.Border;
        var patch = new Raylib_cs.NPatchInfo
        {
            Source = new RRect(0, 0, made.Picture.Width, made.Picture.Height),
            Left = b,
            Top = b,
            Right = b,
            Bottom = b,
            Layout = Raylib_cs.NPatchLayout.NinePatch,
        };
        var tint = new Raylib_cs.Color(Byte(shadow.R), Byte(shadow.G), Byte(shadow.B), Byte(alpha));
        Raylib_cs.Raylib.DrawTextureNPatch(GpuTextures.Get(made.Picture), patch, outer, Vector2.Zero, 0f, tint);
    }

    /// <summary>Pictures made so far (one for each corner radius, softness and strength in use).</summary>
    public static int Count => Pictures.Count;

    /// <summary>
    /// The stack as a white picture whose alpha is what the layers blended over each other give: layer
    /// i (1 the innermost) grows by softness * i / layers and has the alpha the stack always gave it.
    /// </summary>
    internal static (Texture Picture, int Border) Make(int radius, int softness, float strength)
    {
        var border = Math.Max(1, radius + softness);
        var size = 2 * border + 2;
        var picture = new Texture(size, size, "SoftShadow") { Smooth = true };
        var baseAlpha = strength / Layers * 1.6f;
        Span<float> layerAlpha = stackalloc float[Layers + 1];
        for (var i = 1; i <= Layers; i++)
        {
            layerAlpha[i] = Math.Clamp(baseAlpha * (1f - (i - 1) / (float)Layers), 0f, 1f);
        }

        var pixels = new Color[size * size];
        for (var y = 0; y < size; y++)
        {
            var dy = Inset(y, size, border);
            for (var x = 0; x < size; x++)
            {
                var dx = Inset(x, size, border);

                // How far the pixel lies outside the rectangle every layer's corners turn round.
                var d = MathF.Sqrt(dx * dx + dy * dy);
                var clear = 1f;
                for (var i = 1; i <= Layers; i++)
                {
                    if (d <= radius + softness * i / (float)Layers)
                    {
                        clear *= 1f - layerAlpha[i];
                    }
                }

                pixels[y * size + x] = new Color(1f, 1f, 1f, 1f - clear);
            }
        }

        picture.SetPixels(pixels);
        return (picture, border);
    }

    /// <summary>Distance of pixel <paramref name="i"/>'s centre beyond the corners' centre along one axis (0 in the stretched middle).</summary>
    private static float Inset(int i, int size, int border)
    {
        var c = i + 0.5f;
        if (c < border)
        {
            return border - c;
        }

        return c > size - border ? c - (size - border) : 0f;
    }

    private static byte Byte(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);
}
