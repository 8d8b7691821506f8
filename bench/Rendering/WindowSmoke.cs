using System.Numerics;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Diagnostics;
using Tetherfall.Platform.Hosts;
using Tetherfall.Platform.Imaging;
using Tetherfall.Platform.Interface;
using Tetherfall.Platform.Rendering;

namespace Tetherfall.Bench.Rendering;

/// <summary>
/// Opens the window on the demo scene, saves a picture and fails when it is blank; then draws a red box
/// to the camera's right, a green one above and a blue one in front of a white wall, and checks that they
/// land where a left-handed world puts them on screen; last it opens full screen and checks that the
/// interface spans the whole picture and that a ball is still round.
/// </summary>
public static class WindowSmoke
{
    public static int Run(string[] args)
    {
        var path = args.Length > 0 ? args[0] : Path.Combine(Path.GetTempPath(), "tetherfall-smoke.png");
        var frames = args.Length > 1 && int.TryParse(args[1], out var f) ? f : 90;
        var sink = new ConsoleLogSink();
        Log.AddSink(sink);
        try
        {
            var code = WithEngine(e => DemoScene.RunScreenshot(e, path, frames));
            if (code != 0)
            {
                Console.WriteLine($"window smoke failed: the demo picture ({code})");
                return code;
            }

            var axes = Path.ChangeExtension(path, ".axes.png");
            code = WithEngine(e => CheckAxes(e, axes));
            if (code != 0)
            {
                Console.WriteLine("window smoke failed: the axes picture");
                return code;
            }

            var full = Path.ChangeExtension(path, ".fullscreen.png");
            code = WithEngine(e => CheckFullScreen(e, full));
            Console.WriteLine(code == 0 ? $"window smoke passed: {path}, {axes}, {full}" : "window smoke failed: the full-screen picture");
            return code;
        }
        finally
        {
            Log.RemoveSink(sink);
        }
    }

    private static int WithEngine(Func<Engine, int> run)
    {
        // The content folder brings the interface font; the demo needs nothing else from it.
        var engine = new Engine(new EngineOptions { Headless = false, Seed = 1, ContentRoot = Tetherfall.Platform.Content.ContentPaths.Locate(AppContext.BaseDirectory, Environment.CurrentDirectory), ReadBuildList = false });
        try
        {
            return run(engine);
        }
        finally
        {
            engine.Shutdown();
        }
    }

    private static int CheckAxes(Engine engine, string path)
    {
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        var c = cam.AddComponent<Camera>();
        c.clearMode = CameraClearMode.SolidColor;
        c.backgroundColor = Color.Black;
        c.fogStart = c.fogEnd = 0f;
        // The red one is two boxes sharing a material, so it is drawn by one instanced call.
        var upper = Box(new Vector3(2.5f, 0.45f, 10), Color.Red, new Vector3(1, 0.9f, 1));
        Box(new Vector3(2.5f, -0.45f, 10), Color.Red, new Vector3(1, 0.9f, 1)).SharedMaterial = upper.SharedMaterial;
        Box(new Vector3(0, 2.5f, 10), Color.Green);
        Box(new Vector3(0, 0, 6), Color.Blue);
        Box(new Vector3(0, 0, 14), Color.White, new Vector3(30, 30, 0.2f));

        // A picture magenta above, yellow below, scaled to its lower half: the quad must show only yellow.
        var picture = new Texture(4, 4, "Halves");
        for (var y = 0; y < 4; y++)
        {
            for (var x = 0; x < 4; x++)
            {
                picture.SetPixel(x, y, y < 2 ? new Color(1, 0, 1) : new Color(1, 1, 0));
            }
        }

        picture.Smooth = false;
        var quad = new SceneObject("Quad");
        quad.Transform.Position = new Vector3(-2.5f, 0, 10);
        quad.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1f);
        quad.AddComponent<MeshFilter>().primitive = PrimitiveKind.Quad;
        var pm = Material.Create(Color.White, ShaderKind.Unlit);
        pm.mainTexture = picture;
        pm.mainTextureScale = new Vector2(1f, 0.5f);
        quad.AddComponent<MeshRenderer>().SharedMaterial = pm;

        var code = WindowHost.Run(engine, new WindowOptions { ScreenshotPath = path, ScreenshotFrames = 3, Title = "Tetherfall axes check" });
        if (code != 0)
        {
            return code;
        }

        var t = Texture.FromFile(path);
        var red = Centroid(t, static p => p.R > 0.4f && p.G < 0.15f && p.B < 0.15f);
        var green = Centroid(t, static p => p.G > 0.4f && p.R < 0.15f && p.B < 0.15f);
        var blue = Centroid(t, static p => p.B > 0.4f && p.R < 0.15f && p.G < 0.15f);
        var yellow = Count(t, static p => p.R > 0.8f && p.G > 0.8f && p.B < 0.2f);
        var magenta = Count(t, static p => p.R > 0.8f && p.G < 0.2f && p.B > 0.8f);
        Console.WriteLine($"axes: red at {red}, green at {green}, blue at {blue} in {t.Width}x{t.Height}; scaled picture: {yellow} yellow, {magenta} magenta pixels");

        // Rows count from the top of the picture. The blue box is in front of the wall, so it shows.
        var ok = red.X > t.Width * 0.6f && MathF.Abs(red.Y - t.Height / 2f) < t.Height * 0.05f
            && green.Y < t.Height * 0.4f && MathF.Abs(green.X - t.Width / 2f) < t.Width * 0.05f
            && MathF.Abs(blue.X - t.Width / 2f) < t.Width * 0.05f && MathF.Abs(blue.Y - t.Height / 2f) < t.Height * 0.05f;
        // The headless conversions must agree with the drawn picture (front face centre of the green box).
        var predicted = c.WorldToScreenPoint(new Vector3(0, 2.5f, 9.5f));
        var drawnAt = new Vector2(green.X, t.Height - green.Y);
        var agree = Vector2.Distance(new Vector2(predicted.X, predicted.Y), drawnAt) < t.Width * 0.03f;
        Console.WriteLine($"axes: the camera puts the green box at {predicted.X:F0},{predicted.Y:F0}; drawn at {drawnAt.X:F0},{drawnAt.Y:F0}");
        // A wrapped picture may show one row of its other half where the quad's edge samples exactly 1.
        return ok && agree && yellow > 1000 && magenta * 50 < yellow ? 0 : 1;
    }

    /// <summary>
    /// Full screen: bars on the four edges of the interface must reach the four edges of the picture, which
    /// must be as large as the monitor, and a ball in the middle of the world must come out round.
    /// </summary>
    private static int CheckFullScreen(Engine engine, string path)
    {
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        var c = cam.AddComponent<Camera>();
        c.clearMode = CameraClearMode.SolidColor;
        c.backgroundColor = Color.Black;
        c.fogStart = c.fogEnd = 0f;
        var ball = new SceneObject("Ball");
        ball.Transform.Position = new Vector3(0, 0, 10);
        ball.Transform.LocalScale = new Vector3(3f);
        ball.AddComponent<MeshFilter>().primitive = PrimitiveKind.Sphere;
        ball.AddComponent<MeshRenderer>().SharedMaterial = Material.Create(Color.White, ShaderKind.Unlit);

        var canvas = SceneObject.CreateWithRect("Canvas");
        canvas.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(540, 960);
        canvas.AddComponent<Canvas>();
        Bar(canvas, "Left", Vector2.Zero, new Vector2(0, 1), new Vector2(24, 0), Color.Red);
        Bar(canvas, "Right", new Vector2(1, 0), Vector2.One, new Vector2(24, 0), Color.Green);
        Bar(canvas, "Top", new Vector2(0, 1), Vector2.One, new Vector2(0, 24), Color.Blue);
        Bar(canvas, "Bottom", Vector2.Zero, new Vector2(1, 0), new Vector2(0, 24), new Color(1, 1, 0));

        Vector2? monitor = null;
        var code = WindowHost.Run(engine, new WindowOptions
        {
            ScreenshotPath = path,
            ScreenshotFrames = 10,
            Fullscreen = true,
            Title = "Tetherfall full-screen check",
            AfterFrame = _ =>
            {
                monitor ??= DisplaySize();
                return true;
            },
        });
        if (code != 0)
        {
            return code;
        }

        var t = Texture.FromFile(path);
        bool Red(Color p) => p.R > 0.8f && p.G < 0.2f && p.B < 0.2f;
        bool Green(Color p) => p.G > 0.8f && p.R < 0.2f && p.B < 0.2f;
        bool Blue(Color p) => p.B > 0.8f && p.R < 0.2f && p.G < 0.2f;
        bool Yellow(Color p) => p.R > 0.8f && p.G > 0.8f && p.B < 0.2f;
        var mid = t.Height / 2;
        var edges = Red(t.GetPixel(0, mid)) && Green(t.GetPixel(t.Width - 1, mid)) && Blue(t.GetPixel(t.Width / 2, 0)) && Yellow(t.GetPixel(t.Width / 2, t.Height - 1));
        var (min, max) = Extent(t, static p => p.R > 0.9f && p.G > 0.9f && p.B > 0.9f);
        var size = max - min + Vector2.One;
        var round = size.X > 20 && MathF.Abs(size.X / size.Y - 1f) < 0.04f;
        var fills = monitor is not { } m || (t.Width == m.X && t.Height == m.Y);
        Console.WriteLine($"full screen: a {t.Width}x{t.Height} picture of a {monitor?.X}x{monitor?.Y} display; interface edges {(edges ? "reach" : "do not reach")} the picture's edges; the ball is {size.X}x{size.Y} pixels");
        return edges && round && fills ? 0 : 1;
    }

    private static Vector2? DisplaySize()
    {
        var m = Raylib_cs.Raylib.GetCurrentMonitor();
        var w = Raylib_cs.Raylib.GetMonitorWidth(m);
        var h = Raylib_cs.Raylib.GetMonitorHeight(m);
        return w > 0 && h > 0 ? new Vector2(w, h) : null;
    }

    private static void Bar(SceneObject canvas, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 size, Color color)
    {
        var rt = SceneObject.CreateWithRect(name, canvas.Transform).RectTransform!;
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = (anchorMin + anchorMax) * 0.5f;
        rt.SizeDelta = size;
        rt.AnchoredPosition = Vector2.Zero;
        rt.SceneObject.AddComponent<Image>().Color = color;
    }

    private static (Vector2 Min, Vector2 Max) Extent(Texture t, Func<Color, bool> match)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var y = 0; y < t.Height; y++)
        {
            for (var x = 0; x < t.Width; x++)
            {
                if (match(t.GetPixel(x, y)))
                {
                    min = Vector2.Min(min, new Vector2(x, y));
                    max = Vector2.Max(max, new Vector2(x, y));
                }
            }
        }

        return (min, max);
    }

    private static MeshRenderer Box(Vector3 at, Color color, Vector3? size = null)
    {
        var o = new SceneObject("Box");
        o.Transform.Position = at;
        o.Transform.LocalScale = size ?? Vector3.One;
        o.AddComponent<MeshFilter>().primitive = PrimitiveKind.Box;
        var r = o.AddComponent<MeshRenderer>();
        r.SharedMaterial = Material.Create(color, ShaderKind.Unlit);
        return r;
    }

    private static int Count(Texture t, Func<Color, bool> match)
    {
        var n = 0;
        for (var i = 0; i < t.PixelCount; i++)
        {
            var p = t.GetPixel(i);
            n += match(p) ? 1 : 0;
        }

        return n;
    }

    private static Vector2 Centroid(Texture t, Func<Color, bool> match)
    {
        var sum = Vector2.Zero;
        var n = 0;
        for (var y = 0; y < t.Height; y++)
        {
            for (var x = 0; x < t.Width; x++)
            {
                if (match(t.GetPixel(x, y)))
                {
                    sum += new Vector2(x, y);
                    n++;
                }
            }
        }

        return n == 0 ? new Vector2(-1, -1) : sum / n;
    }
}
