using Tetherfall.Platform.Core;

namespace Tetherfall.Platform.Hosts;

/// <summary>How the window host opens its window and when it stops.</summary>
public sealed class WindowOptions
{
    /// <summary>Phone-shaped by default; shrunk to fit a smaller desktop, keeping the shape.</summary>
    public int Width { get; set; } = 540;

    public int Height { get; set; } = 960;

    public string Title { get; set; } = "Tetherfall";

    /// <summary>A PNG shown as the window's icon (title bar, task bar); none keeps the desktop's default.</summary>
    public string? IconPath { get; set; }

    /// <summary>
    /// Where the window's size, position and full-screen state are kept between runs: read when the window
    /// opens (fitted to the monitors there are now), written when it closes. None opens it at the default.
    /// </summary>
    public string? PlacementPath { get; set; }

    public bool VSync { get; set; } = true;

    /// <summary>Draws as fast as it can, whatever frame rate the game asks for (benchmarks).</summary>
    public bool Uncapped { get; set; }

    public bool Resizable { get; set; } = true;

    public bool Fullscreen { get; set; }

    /// <summary>Smooths the edges of the low-poly shapes.</summary>
    public bool Antialiasing { get; set; } = true;

    /// <summary>Where to save a picture of frame <see cref="ScreenshotFrames"/>; the host then exits with 0.</summary>
    public string? ScreenshotPath { get; set; }

    public int ScreenshotFrames { get; set; } = 60;

    /// <summary>
    /// Several pictures in one run, instead of <see cref="ScreenshotFrames"/>: each frame listed is saved
    /// as <see cref="ScreenshotPath"/> with "-FRAME" before its extension, and the host exits after the last.
    /// </summary>
    public IReadOnlyList<int>? ScreenshotFrameList { get; set; }

    /// <summary>The pictures to take, by frame, in frame order.</summary>
    public IReadOnlyList<(int Frame, string Path)> Screenshots()
    {
        if (ScreenshotPath is null)
        {
            return Array.Empty<(int, string)>();
        }

        var full = System.IO.Path.GetFullPath(ScreenshotPath);
        if (ScreenshotFrameList is not { Count: > 0 } frames)
        {
            return new[] { (Math.Max(1, ScreenshotFrames), full) };
        }

        var stem = System.IO.Path.Combine(System.IO.Path.GetDirectoryName(full)!, System.IO.Path.GetFileNameWithoutExtension(full));
        var extension = System.IO.Path.GetExtension(full);
        return frames.Distinct().Order().Select(f => (f, $"{stem}-{f}{extension}")).ToArray();
    }

    /// <summary>Stops after this many frames when positive (benchmarks, smoke runs).</summary>
    public int MaxFrames { get; set; }

    /// <summary>Frames are stepped by a fixed 1/60 s instead of the real frame time, so a screenshot run always shows the same moment.</summary>
    public bool FixedTimeStep { get; set; }

    /// <summary>The game plays itself; the host only keeps the flag for the game to read.</summary>
    public bool Autoplay { get; set; }

    /// <summary>Called once after each frame with the frame number (1 first); returning false closes the window.</summary>
    public Func<int, bool>? AfterFrame { get; set; }

    /// <summary>
    /// What F5 does: given the running engine, makes the engine that takes its place in the same window
    /// (the content read again from disk), or returns null to play on with the running one (the content
    /// is broken). None leaves F5 to the game.
    /// </summary>
    public Func<Engine, Engine?>? Reload { get; set; }

    /// <summary>Called after each frame with what the frame cost this process (the window bench reads it).</summary>
    public Action<WindowFrameTimes>? FrameMeasured { get; set; }
}

/// <summary>
/// One frame's cost in the window, in milliseconds of this thread: the engine frame without the drawing
/// (input, starts, physics, updates, routines, tweens, layout, end of frame), the draw layers issuing
/// their draw calls, and handing the frame to the display (where a software renderer does its work).
/// </summary>
public readonly record struct WindowFrameTimes(double UpdateMs, double DrawSubmitMs, double PresentMs);
