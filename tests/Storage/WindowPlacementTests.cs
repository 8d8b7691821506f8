/*
 * Checks the two halves of restoring a window: WindowPlacement.Save and Load, which carry a
 * placement through a JSON file, and FitTo, which moves or shrinks it to suit the monitors
 * present. Load returns null when there is nothing usable, with a warning unless the file is
 * simply absent. The file tests use a folder per test case, while the fitting tests work on
 * numbers alone.
 */
using Tetherfall.Platform.Diagnostics;
using Tetherfall.Platform.Hosts;
using Xunit;

namespace Tetherfall.Tests.Storage;

/// <summary>The window's size, position and full-screen state kept between runs.</summary>
public sealed class WindowPlacementTests : IDisposable
{
    private static readonly ScreenArea Main = new(0, 0, 1920, 1080);
    private static readonly ScreenArea Right = new(1920, 0, 2560, 1440);

    /// <summary>
    /// Not created here: the first test saves straight away, so Save has to create the folder
    /// itself.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "tetherfall-tests", "window-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// This name hides System.IO.File inside the class, which is why the tests spell out the full
    /// name.
    /// </summary>
    private string File => Path.Combine(dir, "window.json");

    public void Dispose()
    {
        if (Directory.Exists(dir))
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void APlacementSavedIsReadBackAsItWasLeft(bool fullscreen)
    {
        // Load hands back the numbers unchanged, even for a place that a single 1920 by 1080
        // monitor would not contain.
        var left = new WindowPlacement(2100, 140, 700, 1200, fullscreen);
        using var log = new LogCapture();
        left.Save(File);
        Assert.Equal(left, WindowPlacement.Load(File));
        Assert.False(System.IO.File.Exists(File + ".tmp"));
        Assert.Empty(log.Warnings);

        // Saved again over the first, the newer one is what is read.
        (left with { X = 30 }).Save(File);
        Assert.Equal(30, WindowPlacement.Load(File)!.X);
    }

    [Fact]
    public void NoFileMeansTheDefaultWindowWithoutAWarning()
    {
        using var log = new LogCapture();
        Assert.Null(WindowPlacement.Load(File));
        Assert.Empty(log.Warnings);
    }

    /// <summary>
    /// Besides broken JSON, the rows cover missing fields, wrong types, a fraction, a width too
    /// small to accept, an array at the root, and a number beyond 32 bits.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("""{ "x": 10, "y": 10, "width": 500 }""")]
    [InlineData("""{ "x": 10, "y": 10, "width": "wide", "height": 900, "fullscreen": false }""")]
    [InlineData("""{ "x": 10.5, "y": 10, "width": 500, "height": 900, "fullscreen": false }""")]
    [InlineData("""{ "x": 10, "y": 10, "width": 3, "height": 900, "fullscreen": false }""")]
    [InlineData("""{ "x": 10, "y": 10, "width": 500, "height": 900, "fullscreen": "yes" }""")]
    [InlineData("""[1, 2, 3]""")]
    [InlineData("""{ "x": 99999999999, "y": 10, "width": 500, "height": 900, "fullscreen": false }""")]
    public void ADamagedFileIsIgnoredWithOneWarning(string text)
    {
        Directory.CreateDirectory(dir);
        System.IO.File.WriteAllText(File, text);
        using var log = new LogCapture();
        Assert.Null(WindowPlacement.Load(File));
        var warning = Assert.Single(log.Warnings);
        Assert.Contains("damaged", warning);
        Assert.Contains(File, warning);
    }

    [Fact]
    public void AFolderAtThePathIsIgnoredWithAWarningAndLeftAlone()
    {
        Directory.CreateDirectory(File);
        using var log = new LogCapture();
        Assert.Null(WindowPlacement.Load(File));
        Assert.Single(log.Warnings);
        new WindowPlacement(0, 0, 500, 900, false).Save(File);
        Assert.True(Directory.Exists(File));
        // One warning from Load and one from Save, which gives up without throwing.
        Assert.Equal(2, log.Warnings.Count());
    }

    /// <summary>
    /// Centring 540 by 960 on the main monitor gives x = (1920 - 540) / 2 = 690 and y = (1080 -
    /// 960) / 2 = 60. The sliver row leaves 1920 - 1890 = 30 pixels in view. In the last row the
    /// height is cut to 1080 and x moves from 800 to 1920 - 1200 = 720, just enough to fit.
    /// </summary>
    public static TheoryData<string, bool, WindowPlacement, WindowPlacement> Fits => new()
    {
        { "on the main monitor: kept", true, new(100, 50, 540, 960, false), new(100, 50, 540, 960, false) },
        { "on the second monitor: kept", true, new(2500, 200, 540, 960, false), new(2500, 200, 540, 960, false) },
        { "the second monitor is gone: centred on the main one", false, new(2500, 200, 540, 960, false), new(690, 60, 540, 960, false) },
        { "far off to the left: centred", true, new(-5000, 100, 540, 960, false), new(690, 60, 540, 960, false) },
        { "title bar above the screen: centred", true, new(100, -400, 540, 960, false), new(690, 60, 540, 960, false) },
        { "a sliver left on screen: centred", false, new(1890, 100, 540, 960, false), new(690, 60, 540, 960, false) },
        { "larger than the monitor now: shrunk and kept on it", false, new(800, 500, 1200, 2000, true), new(720, 0, 1200, 1080, true) },
    };

    [Theory]
    [MemberData(nameof(Fits))]
    public void APlacementIsFittedOntoTheMonitorsThereAreNow(string why, bool twoMonitors, WindowPlacement saved, WindowPlacement expected)
    {
        var monitors = twoMonitors ? new[] { Main, Right } : new[] { Main };
        Assert.True(expected == saved.FitTo(monitors), $"{why}: got {saved.FitTo(monitors)}");
    }
}
