using Tetherfall.Platform.Diagnostics;
using Tetherfall.Platform.Hosts;
using Xunit;

namespace Tetherfall.Tests.Geometry;

/// <summary>The start-up warm-up, which compiles the paths of play off the main thread by running them.</summary>
public sealed class CodeWarmupTests
{
    [Fact]
    public void TheWarmUpRunsItsPhysicsAndBothCutsWithoutAWarning()
    {
        // A warm-up that throws, or whose slice or split misses, says so in a warning; nothing else shows it.
        using var log = new LogCapture();
        CodeWarmup.Run();
        Assert.Empty(log.Warnings);
    }
}
