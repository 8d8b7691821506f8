/*
 * Checks that an engine without a window refuses WindowHost.Run, yet still simulates the demo
 * scene's particles and sets up its main camera with no draw layer present.
 */
using Tetherfall.Platform.Hosts;
using Tetherfall.Platform.Rendering;
using Tetherfall.Tests.Support;
using Xunit;

namespace Tetherfall.Tests.Rendering;

public sealed class WindowHostTests
{
    [Fact]
    public void AHeadlessEngineNeverOpensAWindowAndDrawsNothing()
    {
        using var t = new TestEngine();
        Assert.Throws<InvalidOperationException>(() => WindowHost.Run(t.Engine, new WindowOptions()));

        // The demo scene runs headless too: its effects simulate, and no draw layer was added.
        DemoScene.Build(t.Engine);
        t.Step(30);
        Assert.Empty(t.Engine.DrawLayers);
        // Live particles after 30 frames prove that the effects advance without being drawn.
        var sparks = 0;
        foreach (var ps in RenderWorld.Current.ParticleSystems)
        {
            sparks += ps.ParticleCount;
        }

        Assert.True(sparks > 20);
        Assert.NotNull(Camera.Main);
    }
}
