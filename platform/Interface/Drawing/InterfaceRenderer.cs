using System.Numerics;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Imaging;
using Tetherfall.Platform.Rendering;
using RColor = Raylib_cs.Color;
using RRect = Raylib_cs.Rectangle;

namespace Tetherfall.Platform.Interface.Drawing;

/// <summary>
/// Draws laid-out canvases with 2D calls: overlay canvases over everything, camera-mode canvases in an
/// earlier pass right after the world. Screen space is bottom-left origin; the window draws top-left,
/// so every y is flipped here and nowhere else.
/// </summary>
internal sealed class InterfaceRenderer : IDrawLayer
{
    public const int OverlayOrder = 1000;
    public const int CameraSpaceOrder = 500;

    private static readonly InterfaceFont Font = new();
    private static Texture? white;
    private static Texture? softDot;

    private readonly InterfaceSystem system;
    private readonly bool cameraSpace;
    private float screenHeight;

    public InterfaceRenderer(InterfaceSystem system, int order, bool cameraSpace)
    {
        this.system = system;
        Order = order;
        this.cameraSpace = cameraSpace;
    }

    public int Order { get; }

    public void Draw()
    {
        screenHeight = Screen.Height;
        var canvases = system.Canvases;
        for (var c = 0; c < canvases.Count; c++)
        {
            var canvas = canvases[c];
            if (canvas.IsCameraSpace != cameraSpace)
            {
                continue;
            }

            var items = canvas.Items;
            for (var i = 0; i < items.Count; i++)
            {
                var it = items[i];
                var g = it.Graphic;
                if (g.IsDestroyed || !g.IsActiveAndEnabled || g.RectTransform is not { } rt || rt.LayoutFrame == 0)
                {
                    continue;
                }

                switch (g)
                {
                    case Image image:
                        DrawImage(image, rt, it.Alpha);
                        break;
                    case TextLabel label:
                        DrawLabel(label, rt, it.Alpha);
                        break;
                    case CameraView view:
                        DrawCameraView(view, rt, it.Alpha);
                        break;
                    case InterfaceParticles particles:
                        DrawParticles(particles, rt, it.Alpha);
                        break;
                }
            }
        }
    }

    private static RColor ToRaylib(Color c, float alpha)
    {
        static byte B(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);
        return new RColor(B(c.R), B(c.G), B(c.B), B(c.A * alpha));
    }

    private static Texture White => white ??= Texture.Solid(Color.White, "InterfaceWhite");

    /// <summary>Scale along each axis and the turn (degrees, counter-clockwise) of a screen mapping.</summary>
    private static void Decompose(in Matrix3x2 m, out Vector2 scale, out float angle)
    {
        scale = new Vector2(MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12), MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22));
        angle = MathF.Atan2(m.M12, m.M11) * (180f / MathF.PI);
    }

    private void DrawImage(Image image, RectTransform rt, float alpha)
    {
        var m = rt.ScreenMatrix;
        Decompose(m, out var scale, out var angle);
        if (scale.X <= 0f || scale.Y <= 0f)
        {
            return;
        }

        var color = image.Color * image.TintColor;
        var sprite = image.Sprite;
        var local = image.FilledLocalRect;
        if (image.Type == ImageType.Filled && image.FillAmount <= 0f)
        {
            return;
        }

        // Nothing to see (a faded-in screen fade, a hidden panel's backdrop): not handed to the renderer,
        // which would still blend every pixel it covers.
        if (color.A * alpha <= 0f && image.ShadowColor.A * alpha <= 0f)
        {
            return;
        }

        if (sprite is not null && image.PreserveAspect && sprite.Size.X > 0 && sprite.Size.Y > 0)
        {
            local = FitAspect(local, sprite.Size.X / sprite.Size.Y);
        }

        var axisAligned = MathF.Abs(angle) < 0.01f;
        var radius = image.CornerRadius * MathF.Min(scale.X, scale.Y);

        if (image.ShadowColor.A > 0f && (axisAligned || IsCircle(UprightRect(local, m, scale), radius)))
        {
            SoftShadows.Draw(UprightRect(local, m, scale), image.ShadowColor, alpha, radius, image.ShadowOffset * scale, image.ShadowSoftness * scale.X);
        }

        if (image.Type == ImageType.Filled && image.FillMethod == FillMethod.Radial360 && image.FillAmount < 1f)
        {
            var box = ScreenRect(local, m);
            var round = MathF.Min(box.Width, box.Height) * 0.5f;
            if (sprite is null && axisAligned && radius >= round - 0.5f)
            {
                // A round plain image fills as a pie, not as a square sweep.
                var sweep = 360f * image.FillAmount;
                var centre = new Vector2(box.X + box.Width * 0.5f, box.Y + box.Height * 0.5f);
                var (from, to) = image.FillClockwise ? (-90f, -90f + sweep) : (-90f - sweep, -90f);
                Raylib_cs.Raylib.DrawCircleSector(centre, round, from, to, Math.Max(8, (int)(sweep / 4f)), ToRaylib(color, alpha));
                return;
            }

            DrawRadial(image, sprite, rt.LocalRect, m, ToRaylib(color, alpha));
            return;
        }

        // Rounded plain images: a circle looks the same at any turn, so only rounded rectangles that
        // are turned fall back to square corners below.
        var upright = UprightRect(local, m, scale);
        if (sprite is null && radius > 0.5f && !axisAligned && !IsCircle(upright, radius))
        {
            DrawTurnedRounded(local, image.CornerRadius, m, ToRaylib(color, alpha));
            return;
        }

        if (sprite is null && radius > 0.5f)
        {
            var r = upright;
            var roundness = Math.Clamp(2f * radius / MathF.Min(r.Width, r.Height), 0f, 1f);
            Raylib_cs.Raylib.DrawRectangleRounded(r, roundness, 12, ToRaylib(color, alpha));
            return;
        }

        var full = rt.LocalRect;
        var tex = sprite?.Texture ?? White;
        var region = sprite?.Region ?? new Rect(0, 0, 1, 1);

        // The source part that the shown local rectangle covers (fills crop, they do not squash).
        var u0 = full.Width > 0 ? (local.X - full.X) / full.Width : 0f;
        var u1 = full.Width > 0 ? (local.Max.X - full.X) / full.Width : 1f;
        var v0 = full.Height > 0 ? 1f - (local.Max.Y - full.Y) / full.Height : 0f;
        var v1 = full.Height > 0 ? 1f - (local.Y - full.Y) / full.Height : 1f;
        if (image.PreserveAspect)
        {
            (u0, u1, v0, v1) = (0f, 1f, 0f, 1f);
        }

        var src = new RRect(region.X + region.Width * u0, region.Y + region.Height * v0, region.Width * (u1 - u0), region.Height * (v1 - v0));
        var pivot = new Vector2(m.M31, m.M32);
        var dest = new RRect(pivot.X, screenHeight - pivot.Y, local.Width * scale.X, local.Height * scale.Y);
        var origin = new Vector2(-local.X * scale.X, local.Max.Y * scale.Y);
        Raylib_cs.Raylib.DrawTexturePro(GpuTextures.Get(tex), src, dest, origin, -angle, ToRaylib(color, alpha));
    }

    /// <summary>A camera's picture over the element's rectangle on screen (the picture was drawn to its size).</summary>
    private void DrawCameraView(CameraView view, RectTransform rt, float alpha)
    {
        var color = view.Color * view.TintColor;
        if (view.Picture is not { } picture || color.A * alpha <= 0f || !GpuRenderTextures.TryGet(picture, out var gpu))
        {
            return;
        }

        Raylib_cs.Rlgl.DrawRenderBatchActive();
        var r = rt.ScreenRect;

        // GPU pictures are stored bottom row first: the source is read upside down.
        var src = new RRect(0, 0, picture.Width, -picture.Height);
        var dest = new RRect(r.X, screenHeight - r.Y - r.Height, r.Width, r.Height);
        Raylib_cs.Raylib.DrawTexturePro(gpu.Texture, src, dest, Vector2.Zero, 0f, ToRaylib(color, alpha));
    }

    /// <summary>Each live particle as a soft spot, mapped from the element's space onto the screen.</summary>
    private void DrawParticles(InterfaceParticles view, RectTransform rt, float alpha)
    {
        if (view.System is not { ParticleCount: > 0 } ps)
        {
            return;
        }

        var m = rt.ScreenMatrix;
        Decompose(m, out var scale, out _);
        var tint = view.Color * view.TintColor * (ps.material?.color ?? Color.White);
        var tex = GpuTextures.Get(ps.material?.mainTexture ?? SoftDot);
        var src = new RRect(0, 0, tex.Width, tex.Height);
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        if (ps.additive)
        {
            Raylib_cs.Raylib.BeginBlendMode(Raylib_cs.BlendMode.Additive);
        }

        foreach (ref readonly var p in ps.Particles)
        {
            var at = Vector2.Transform(new Vector2(p.Position.X, p.Position.Y), m);
            var size = ps.SizeOf(p) * scale.X;
            var dest = new RRect(at.X, screenHeight - at.Y, size, size);
            Raylib_cs.Raylib.DrawTexturePro(tex, src, dest, new Vector2(size * 0.5f, size * 0.5f), -p.Rotation * (180f / MathF.PI), ToRaylib(ps.ColorOf(p) * tint, alpha));
        }

        Raylib_cs.Rlgl.DrawRenderBatchActive();
        if (ps.additive)
        {
            Raylib_cs.Raylib.EndBlendMode();
        }
    }

    private static Texture SoftDot => softDot ??= WorldRenderer.MakeSoftDot(64);

    private static Rect FitAspect(Rect r, float aspect)
    {
        if (r.Width / MathF.Max(r.Height, 1e-5f) > aspect)
        {
            var w = r.Height * aspect;
            return new Rect(r.X + (r.Width - w) * 0.5f, r.Y, w, r.Height);
        }

        var h = r.Width / aspect;
        return new Rect(r.X, r.Y + (r.Height - h) * 0.5f, r.Width, h);
    }

    /// <summary>A local rectangle as a window rectangle (top-left origin), for unrotated elements.</summary>
    private RRect ScreenRect(Rect local, in Matrix3x2 m)
    {
        var a = Vector2.Transform(local.Min, m);
        var b = Vector2.Transform(local.Max, m);
        var min = Vector2.Min(a, b);
        var max = Vector2.Max(a, b);
        return new RRect(min.X, screenHeight - max.Y, max.X - min.X, max.Y - min.Y);
    }

    private static bool IsCircle(RRect r, float radius)
        => MathF.Abs(r.Width - r.Height) < 1f && radius >= MathF.Min(r.Width, r.Height) * 0.5f - 0.5f;

    /// <summary>A turned rounded rectangle as a fan of triangles around its centre.</summary>
    private void DrawTurnedRounded(Rect local, float radius, in Matrix3x2 m, RColor color)
    {
        const int perCorner = 8;
        Span<Vector2> pts = stackalloc Vector2[perCorner * 4 + 1];
        var rad = MathF.Min(radius, MathF.Min(local.Width, local.Height) * 0.5f);
        var n = 0;
        for (var corner = 0; corner < 4; corner++)
        {
            // Corners counter-clockwise from the lower right, each arc a quarter turn.
            var cx = corner is 0 or 1 ? local.Max.X - rad : local.X + rad;
            var cy = corner is 1 or 2 ? local.Max.Y - rad : local.Y + rad;
            var start = (corner * 90f - 90f) * (MathF.PI / 180f);
            for (var i = 0; i < perCorner; i++)
            {
                var a = start + i / (float)(perCorner - 1) * (MathF.PI / 2f);
                pts[n++] = ToWindow(Vector2.Transform(new Vector2(cx + MathF.Cos(a) * rad, cy + MathF.Sin(a) * rad), m));
            }
        }

        pts[n] = pts[0];
        var centre = ToWindow(Vector2.Transform(local.Center, m));
        for (var i = 0; i < n; i++)
        {
            var a = pts[i];
            var b = pts[i + 1];

            // The window's triangles must wind counter-clockwise as it sees them.
            var cross = (a.X - centre.X) * (b.Y - centre.Y) - (a.Y - centre.Y) * (b.X - centre.X);
            if (cross < 0f)
            {
                Raylib_cs.Raylib.DrawTriangle(centre, a, b, color);
            }
            else
            {
                Raylib_cs.Raylib.DrawTriangle(centre, b, a, color);
            }
        }
    }

    private Vector2 ToWindow(Vector2 screen) => new(screen.X, screenHeight - screen.Y);

    /// <summary>The element's rectangle at its place and size as if it were not turned.</summary>
    private RRect UprightRect(Rect local, in Matrix3x2 m, Vector2 scale)
    {
        var c = Vector2.Transform(local.Center, m);
        var w = local.Width * scale.X;
        var h = local.Height * scale.Y;
        return new RRect(c.X - w * 0.5f, screenHeight - c.Y - h * 0.5f, w, h);
    }

    private void DrawRadial(Image image, Sprite? sprite, Rect r, in Matrix3x2 m, RColor color)
    {
        // The sweep starts at the top and runs clockwise (or counter-clockwise) for FillAmount of a turn.
        // Between the rectangle's corners the edge is straight, so the start, the corners passed and the
        // end make an exact fan.
        Span<Vector2> pts = stackalloc Vector2[8];
        var n = 0;
        var c = r.Center;
        var half = r.Size * 0.5f;
        var sweep = 360f * image.FillAmount;
        var sign = image.FillClockwise ? -1f : 1f;
        pts[n++] = Edge(c, half, 90f);
        var cornerAngle = MathF.Atan2(half.Y, half.X) * (180f / MathF.PI);
        // Corners in degrees of sweep from the top; the same in either direction by symmetry.
        Span<float> corners = stackalloc float[4];
        corners[0] = 90f - cornerAngle;
        corners[1] = 90f + cornerAngle;
        corners[2] = 270f - cornerAngle;
        corners[3] = 270f + cornerAngle;

        for (var i = 0; i < 4; i++)
        {
            if (corners[i] < sweep)
            {
                pts[n++] = Edge(c, half, 90f + sign * corners[i]);
            }
        }

        pts[n++] = Edge(c, half, 90f + sign * sweep);

        var tex = GpuTextures.Get(sprite?.Texture ?? White);
        var region = sprite?.Region ?? new Rect(0, 0, 1, 1);
        var tw = (float)Math.Max(1, tex.Width);
        var th = (float)Math.Max(1, tex.Height);
        Raylib_cs.Rlgl.DisableBackfaceCulling();
        Raylib_cs.Rlgl.Begin((int)Raylib_cs.DrawMode.Triangles);

        // After Begin: switching the batch to triangles resets its texture to the default one.
        Raylib_cs.Rlgl.SetTexture(tex.Id);
        Raylib_cs.Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (var i = 0; i + 1 < n; i++)
        {
            Vertex(c, r, m, region, tw, th);
            Vertex(pts[i], r, m, region, tw, th);
            Vertex(pts[i + 1], r, m, region, tw, th);
        }

        Raylib_cs.Rlgl.End();
        Raylib_cs.Rlgl.SetTexture(0);

        // The fan's winding depends on the sweep direction; draw it before culling comes back on.
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        Raylib_cs.Rlgl.EnableBackfaceCulling();
    }

    private static Vector2 Edge(Vector2 c, Vector2 half, float degrees)
    {
        var a = degrees * (MathF.PI / 180f);
        var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
        var tx = MathF.Abs(d.X) > 1e-6f ? half.X / MathF.Abs(d.X) : float.MaxValue;
        var ty = MathF.Abs(d.Y) > 1e-6f ? half.Y / MathF.Abs(d.Y) : float.MaxValue;
        return c + d * MathF.Min(tx, ty);
    }

    private void Vertex(Vector2 local, Rect r, in Matrix3x2 m, Rect region, float tw, float th)
    {
        var u = r.Width > 0 ? (local.X - r.X) / r.Width : 0f;
        var v = r.Height > 0 ? 1f - (local.Y - r.Y) / r.Height : 0f;
        Raylib_cs.Rlgl.TexCoord2f((region.X + region.Width * u) / tw, (region.Y + region.Height * v) / th);
        var p = Vector2.Transform(local, m);
        Raylib_cs.Rlgl.Vertex2f(p.X, screenHeight - p.Y);
    }

    private unsafe void DrawLabel(TextLabel label, RectTransform rt, float alpha)
    {
        var lines = label.Utf8Lines;
        if (lines.Length == 0 || (lines.Length == 1 && lines[0].Length <= 1))
        {
            return;
        }

        var font = Font.Get(Engine.Current);
        var m = rt.ScreenMatrix;
        Decompose(m, out var scale, out var angle);
        var pivot = ToWindow(new Vector2(m.M31, m.M32));

        // The label's box as it would stand unturned about its pivot, in window coordinates.
        var lr = rt.LocalRect;
        var box = new RRect(pivot.X + lr.X * scale.X, pivot.Y - lr.Max.Y * scale.Y, lr.Width * scale.X, lr.Height * scale.Y);
        var size = label.FontSize * scale.Y;
        var spacing = size * 0.02f;
        var lineHeight = size * label.LineSpacing;
        var turned = MathF.Abs(angle) >= 0.01f;

        // Measure the widest line; shrink the whole label when it does not fit the box.
        var widest = 0f;
        for (var i = 0; i < lines.Length; i++)
        {
            fixed (byte* p = lines[i])
            {
                widest = MathF.Max(widest, Raylib_cs.Raylib.MeasureTextEx(font, (sbyte*)p, size, spacing).X);
            }
        }

        var blockHeight = lineHeight * (lines.Length - 1) + size;
        if (label.ShrinkToFit && widest > 0f)
        {
            var fit = MathF.Min(box.Width / widest, box.Height > 0 ? box.Height / blockHeight : 1f);
            if (fit < 1f)
            {
                size *= fit;
                spacing *= fit;
                lineHeight *= fit;
                widest *= fit;
                blockHeight *= fit;
            }
        }

        var align = label.AlignmentFactors;
        var blockTop = box.Y + (box.Height - blockHeight) * (1f - align.Y);
        var color = ToRaylib(label.Color * label.TintColor, alpha);
        var outline = label.OutlineColor.A > 0f ? ToRaylib(label.OutlineColor, alpha) : default;
        var ow = label.OutlineWidth * scale.Y;
        for (var i = 0; i < lines.Length; i++)
        {
            fixed (byte* p = lines[i])
            {
                var w = Raylib_cs.Raylib.MeasureTextEx(font, (sbyte*)p, size, spacing).X;
                var x = box.X + (box.Width - w) * align.X;
                var pos = new Vector2(x, blockTop + lineHeight * i);
                if (!turned)
                {
                    pos = new Vector2(MathF.Round(pos.X), MathF.Round(pos.Y));
                }

                if (outline.A > 0 && ow > 0f)
                {
                    for (var k = 0; k < 12; k++)
                    {
                        var a = k * (MathF.PI * 2f / 12f);
                        var o = new Vector2(MathF.Cos(a), MathF.Sin(a)) * ow;
                        DrawLine(font, p, pos + o, size, spacing, outline, turned, pivot, angle);
                    }
                }

                DrawLine(font, p, pos, size, spacing, color, turned, pivot, angle);
            }
        }
    }

    private static unsafe void DrawLine(Raylib_cs.Font font, byte* text, Vector2 topLeft, float size, float spacing, RColor color, bool turned, Vector2 pivot, float angle)
    {
        if (turned)
        {
            // Laid out upright, then turned with the element about its pivot.
            Raylib_cs.Raylib.DrawTextPro(font, (sbyte*)text, pivot, pivot - topLeft, -angle, size, spacing, color);
        }
        else
        {
            Raylib_cs.Raylib.DrawTextEx(font, (sbyte*)text, topLeft, size, spacing, color);
        }
    }
}
