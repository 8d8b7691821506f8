using System.Diagnostics;
using Raylib_cs;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Diagnostics;
using Tetherfall.Platform.Rendering;
using Tetherfall.Platform.Storage;
using TColor = Tetherfall.Platform.Core.Color;

namespace Tetherfall.Platform.Hosts;

/// <summary>
/// Runs an engine in a desktop window: polls the mouse, touches and keys into the engine's input, keeps
/// <see cref="Screen"/> in step with the window, runs one engine frame per drawn frame with the real
/// frame time, and draws the sky and then every draw layer in order. F11 toggles full screen, F6 a free camera
/// round the paused level (<see cref="FreeCamera"/>), and F12
/// saves a picture into the user data folder; F5, when the game gives a way to reload, reads the content
/// again into a new engine in the same window. Escape is left to the game. The screen size is the size of
/// what is drawn (the window's picture, the whole monitor in full screen), so full screen lays out and
/// projects exactly as a window resized to that size would.
/// </summary>
public static class WindowHost
{
    /// <summary>Opens the window and runs until it is closed; returns the process exit code.</summary>
    public static int Run(Engine engine, WindowOptions options)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(options);
        if (engine.Headless)
        {
            throw new InvalidOperationException("A headless engine cannot run in a window.");
        }

        var flags = (ConfigFlags)0;
        if (options.Resizable)
        {
            flags |= ConfigFlags.ResizableWindow;
        }

        if (options.VSync && options.ScreenshotPath is null)
        {
            flags |= ConfigFlags.VSyncHint;
        }

        if (options.Antialiasing)
        {
            flags |= ConfigFlags.Msaa4xHint;
        }

        // Before the GL driver loads: what it frees of its start-up goes back to the system.
        NativeHeap.KeepLargeBlocksApart();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        NativeLog.Install();
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.Width, options.Height, options.Title);
        if (!Raylib.IsWindowReady())
        {
            Log.Error("The window could not be opened (is there a display?).");
            return 1;
        }

        GpuMeshes.NewContext();
        SetIcon(options.IconPath);
        Raylib.SetExitKey(KeyboardKey.Null);
        if (!WindowEventHook.Install())
        {
            Log.Info("Clicks and key taps are read once a frame ({0}): one shorter than a frame may be missed.", WindowEventHook.Failure ?? "no hook");
        }

        FitToMonitor(options);
        var fullscreen = options.Fullscreen;
        if (options.PlacementPath is not null && WindowPlacement.Load(options.PlacementPath) is { } saved)
        {
            var placed = saved.FitTo(Monitors());
            Raylib.SetWindowSize(placed.Width, placed.Height);
            Raylib.SetWindowPosition(placed.X, placed.Y);
            fullscreen |= placed.Fullscreen;
        }

        lastWindowed = null;
        SamplePlacement();
        if (fullscreen)
        {
            Raylib.ToggleFullscreen();
        }

        if (options.ScreenshotPath is null)
        {
            Tetherfall.Platform.Audio.AudioSystem.For(engine).OpenDevice();
        }

        try
        {
            // A live reload ends the session of one engine and starts one for the engine that takes its
            // place; the window stays open throughout.
            while (true)
            {
                var session = new Session(engine, options);
                int code;
                try
                {
                    code = session.Loop();
                }
                finally
                {
                    session.Dispose();
                }

                if (!session.ReloadAsked || options.Reload is null)
                {
                    return code;
                }

                if (options.Reload(engine) is { } next)
                {
                    engine = next;
                    if (options.ScreenshotPath is null)
                    {
                        Tetherfall.Platform.Audio.AudioSystem.For(engine).OpenDevice();
                    }
                }
            }
        }
        finally
        {
            if (options.PlacementPath is not null && lastWindowed is { } left)
            {
                (left with { Fullscreen = Raylib.IsWindowFullscreen() }).Save(options.PlacementPath);
            }

            WindowEventHook.Uninstall();
            Raylib.CloseWindow();
        }
    }

    /// <summary>The window's place the last time it was seen out of full screen (what is kept for the next run).</summary>
    private static WindowPlacement? lastWindowed;

    private static void SamplePlacement()
    {
        if (Raylib.IsWindowFullscreen())
        {
            return;
        }

        var at = Raylib.GetWindowPosition();
        var w = Raylib.GetScreenWidth();
        var h = Raylib.GetScreenHeight();
        if (w >= WindowPlacement.MinSize && h >= WindowPlacement.MinSize)
        {
            lastWindowed = new WindowPlacement((int)at.X, (int)at.Y, w, h, false);
        }
    }

    private static List<ScreenArea> Monitors()
    {
        var list = new List<ScreenArea>();
        for (var i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            var w = Raylib.GetMonitorWidth(i);
            var h = Raylib.GetMonitorHeight(i);
            if (w > 0 && h > 0)
            {
                list.Add(new ScreenArea((int)at.X, (int)at.Y, w, h));
            }
        }

        return list;
    }

    private static void SetIcon(string? path)
    {
        if (path is null)
        {
            return;
        }

        if (!File.Exists(path))
        {
            Log.Warning("The window icon {0} is missing; the desktop's default is shown.", path);
            return;
        }

        var image = Raylib.LoadImage(path);
        if (image.Width <= 0)
        {
            Log.Warning("The window icon {0} could not be read; the desktop's default is shown.", path);
            return;
        }

        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }

    /// <summary>Keeps the phone shape but shrinks the window to 90% of a smaller desktop's height.</summary>
    private static void FitToMonitor(WindowOptions options)
    {
        var monitor = Raylib.GetCurrentMonitor();
        var mh = Raylib.GetMonitorHeight(monitor);
        var mw = Raylib.GetMonitorWidth(monitor);
        if (mh <= 0 || mw <= 0)
        {
            return;
        }

        var scale = MathF.Min(1f, MathF.Min(mh * 0.9f / options.Height, mw * 0.9f / options.Width));
        if (scale < 1f)
        {
            Raylib.SetWindowSize((int)(options.Width * scale), (int)(options.Height * scale));
        }
    }

    private sealed class Session : IDisposable
    {
        private readonly Engine engine;
        private readonly WindowOptions options;
        private readonly WorldRenderer world;
        private readonly Action draw;
        private readonly HashSet<IDrawLayer> failedLayers = new();
        private string? capturePath;

        // Raylib saves its own F12 picture as screenshotNNN.png in the working directory; ours goes to the data
        // folder, so the copies it leaves behind (and only those) are removed.
        private readonly HashSet<string> capturesBefore = new(Directory.EnumerateFiles(Environment.CurrentDirectory, "screenshot*.png"), StringComparer.Ordinal);
        private int strayCaptureCheckFrames;

        private void RemoveStrayCaptures()
        {
            if (strayCaptureCheckFrames <= 0)
            {
                return;
            }

            strayCaptureCheckFrames--;
            foreach (var f in Directory.EnumerateFiles(Environment.CurrentDirectory, "screenshot*.png"))
            {
                var name = Path.GetFileNameWithoutExtension(f);
                if (!capturesBefore.Contains(f) && name.Length == "screenshot000".Length && name[10..].All(char.IsAsciiDigit))
                {
                    try
                    {
                        File.Delete(f);
                    }
                    catch (IOException)
                    {
                    }
                }
            }
        }
        private int lastTargetFps = int.MinValue;
        private readonly FreeCamera freeCamera;

        public Session(Engine engine, WindowOptions options)
        {
            this.engine = engine;
            this.options = options;
            freeCamera = new FreeCamera(engine);
            world = new WorldRenderer(engine);
            engine.AddDrawLayer(world);
            engine.Input.Source = new RaylibInputSource();
            draw = DrawFrame;
            engine.DrawPhase += draw;
        }

        /// <summary>The session ended because F5 asked for the content to be read again.</summary>
        public bool ReloadAsked { get; private set; }

        public int Loop()
        {
            var frame = 0;
            var shots = options.Screenshots();
            var nextShot = 0;
            while (!Raylib.WindowShouldClose() && !engine.QuitRequested)
            {
                frame++;
                if (frame == NativeHeap.StartUpFrames)
                {
                    NativeHeap.ReuseLargeBlocks();
                }

                SamplePlacement();
                Screen.Width = Math.Max(1, Raylib.GetRenderWidth());
                Screen.Height = Math.Max(1, Raylib.GetRenderHeight());
                ApplyTargetFrameRate();

                // The keys of the last frame, read through the same input as the game's.
                if (engine.Input.GetKeyDown(Input.Key.F11))
                {
                    Raylib.ToggleFullscreen();
                }

                if (options.Reload is not null && engine.Input.GetKeyDown(Input.Key.F5))
                {
                    ReloadAsked = true;
                    return 0;
                }

                if (options.ScreenshotPath is null && !options.Autoplay)
                {
                    freeCamera.Update(Raylib.GetFrameTime());
                }

                if (engine.Input.GetKeyDown(Input.Key.F12))
                {
                    capturePath = NewScreenshotPath();
                    strayCaptureCheckFrames = 3;
                }

                RemoveStrayCaptures();

                var shot = nextShot < shots.Count && frame == shots[nextShot].Frame;
                if (shot)
                {
                    capturePath = shots[nextShot].Path;
                }

                var dt = options.FixedTimeStep || options.ScreenshotPath is not null ? 1f / 60f : Raylib.GetFrameTime();
                var started = Stopwatch.GetTimestamp();
                drawTicks = 0;
                presentTicks = 0;
                engine.Frame(frame == 1 ? 1f / 60f : dt);
                if (options.FrameMeasured is { } measured)
                {
                    var total = Stopwatch.GetTimestamp() - started;
                    measured(new WindowFrameTimes(Ms(total - drawTicks - presentTicks), Ms(drawTicks), Ms(presentTicks)));
                }

                if (engine.ContentFailure is not null)
                {
                    return 1;
                }

                if (shot && !File.Exists(shots[nextShot++].Path))
                {
                    return 1;
                }

                if (shot && nextShot == shots.Count)
                {
                    return 0;
                }

                if (options.MaxFrames > 0 && frame >= options.MaxFrames)
                {
                    return 0;
                }

                if (options.AfterFrame is { } after && !after(frame))
                {
                    if (options.ScreenshotPath is null)
                    {
                        return 0;
                    }

                    // The run ended before the pictures' frames: one more frame is drawn and pictured in
                    // each picture still to take, so they show the last frame drawn rather than missing.
                    if (nextShot >= shots.Count)
                    {
                        return 0;
                    }

                    Log.Info("The run ended at frame {0}, before frame {1}; the picture shows frame {2}.", frame, shots[nextShot].Frame, frame + 1);
                    capturePath = shots[nextShot].Path;
                    engine.Frame(dt);
                    for (var k = nextShot + 1; k < shots.Count && File.Exists(shots[nextShot].Path); k++)
                    {
                        File.Copy(shots[nextShot].Path, shots[k].Path, overwrite: true);
                    }

                    return shots.Skip(nextShot).All(s => File.Exists(s.Path)) ? 0 : 1;
                }
            }

            return 0;
        }

        public void Dispose()
        {
            engine.DrawPhase -= draw;
            engine.RemoveDrawLayer(world);
            engine.Input.Source = null;
            world.Dispose();
        }

        private void ApplyTargetFrameRate()
        {
            var target = options.Uncapped ? 0 : engine.Time.TargetFrameRate;
            if (target == lastTargetFps)
            {
                return;
            }

            lastTargetFps = target;
            Raylib.SetTargetFPS(target > 0 ? target : 0);
        }

        private long drawTicks;
        private long presentTicks;

        private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

        private void DrawFrame()
        {
            var started = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            freeCamera.BeginDraw();
            ClearBackground();
            var layers = engine.DrawLayers;
            for (var i = 0; i < layers.Count; i++)
            {
                // The free camera looks at the level itself: the interface over it is left out.
                if (freeCamera.Active && layers[i].Order >= FreeCamera.InterfaceOrder)
                {
                    continue;
                }

                try
                {
                    layers[i].Draw();
                }
                catch (Exception e)
                {
                    // Reported once per layer: a broken layer would otherwise fill the log every frame.
                    if (failedLayers.Add(layers[i]))
                    {
                        Log.Exception(e);
                    }
                }
            }

            freeCamera.EndDraw();
            if (capturePath is not null)
            {
                Capture(capturePath);
                capturePath = null;
            }

            var submitted = Stopwatch.GetTimestamp();
            Raylib.EndDrawing();
            presentTicks = Stopwatch.GetTimestamp() - submitted;
            drawTicks = submitted - started;
        }

        private void ClearBackground()
        {
            var cam = Camera.Main;
            if (cam is not null && cam.clearMode == CameraClearMode.Sky)
            {
                // The gradient ends at the horizon line, so that the haze of far ground meets a sky of the same colour.
                var w = Screen.Width;
                var h = Screen.Height;
                var forward = cam.Transform.Forward;
                var flat = new System.Numerics.Vector3(forward.X, 0f, forward.Z);
                var horizon = h;
                if (flat.LengthSquared() > 1e-6f)
                {
                    var p = cam.WorldToScreenPoint(cam.Transform.Position + System.Numerics.Vector3.Normalize(flat) * cam.farClipPlane);
                    horizon = Math.Clamp(h - (int)p.Y, 1, h);
                }

                Raylib.ClearBackground(ToRl(cam.horizonColor));
                Raylib.DrawRectangleGradientV(0, 0, w, horizon, ToRl(cam.skyColor), ToRl(cam.horizonColor));
                Rlgl.DrawRenderBatchActive();
                return;
            }

            var c = cam is not null && cam.clearMode == CameraClearMode.SolidColor
                ? cam.backgroundColor
                : engine.Scenes.ActiveScene?.ClearColor ?? new TColor(0.53f, 0.75f, 0.92f);
            Raylib.ClearBackground(ToRl(c));
        }

        private static void Capture(string path)
        {
            Rlgl.DrawRenderBatchActive();
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }

            // The whole drawn picture: in full screen it is larger than the window size the library keeps.
            var image = ReadDrawnPicture();
            try
            {
                if (!Raylib.ExportImage(image, path))
                {
                    Log.Error("Could not save the screenshot to {0}.", path);
                }
                else
                {
                    Log.Info("Screenshot saved to {0}.", path);
                }
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }

        private static unsafe Image ReadDrawnPicture()
        {
            var w = Math.Max(1, Raylib.GetRenderWidth());
            var h = Math.Max(1, Raylib.GetRenderHeight());
            return new Image
            {
                Data = Rlgl.ReadScreenPixels(w, h),
                Width = w,
                Height = h,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
        }

        private static string NewScreenshotPath()
            => Path.Combine(DataFolders.UserData, "screenshots", $"screenshot-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");

        private static Raylib_cs.Color ToRl(TColor c)
            => new((byte)Math.Clamp((int)(c.R * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.G * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.B * 255f + 0.5f), 0, 255), (byte)255);
    }
}
