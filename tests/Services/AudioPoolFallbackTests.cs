/*
 * Checks that an audio source pool made on demand, with no scene to configure it, warns about its
 * missing template and still lends out and takes back sources.
 */
using Tetherfall.Platform.Audio;
using Tetherfall.Tests.Support;
using Xunit;
using Zandel.Framework.Audio;

namespace Tetherfall.Tests.Services;

public sealed class AudioPoolFallbackTests
{
    [Fact]
    public void APoolMadeFromScratchStandsInASilentTemplateAndStillPlaysAndReturnsSources()
    {
        using var engine = new TestEngine();
        var pool = AudioSourcePool.Instance;
        Assert.Contains(engine.Log.Warnings, w => w.EndsWith("has no template audio source; pooled sources are made from a default one."));
        Assert.Equal(0, pool.IdleCount);

        // 4410 samples at 44100 Hz last 0.1 s, so the 0.15 s step runs past the end.
        var clip = AudioClip.Create("tone", new float[4410], 1, 44100);
        var source = pool.PlaySound(clip, 0f);
        Assert.True(source.IsPlaying);
        engine.StepSeconds(0.15f);
        Assert.False(source.SceneObject.ActiveSelf);
        Assert.Equal(1, pool.IdleCount);
        Assert.Same(source, pool.GetSource());
    }
}
