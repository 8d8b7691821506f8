using BenchmarkDotNet.Attributes;
using Tetherfall.Platform.Audio;
using Tetherfall.Platform.Core;

namespace Tetherfall.Bench.Audio;

/// <summary>A frame with 32 live sources (looping, one-shots, ending and restarting), without a device.</summary>
[ShortRunJob]
[MemoryDiagnoser]
public class AudioFrameBench
{
    private Engine engine = null!;
    private readonly List<AudioSource> sources = new();
    private AudioClip clip = null!;
    private int frame;

    [GlobalSetup]
    public void Setup()
    {
        engine = new Engine(new EngineOptions { Headless = true });
        clip = AudioClip.Synthesize("hit");
        for (var i = 0; i < 32; i++)
        {
            var s = new SceneObject($"Source {i}").AddComponent<AudioSource>();
            s.Clip = clip;
            s.Loop = i % 2 == 0;
            s.Play();
            sources.Add(s);
        }

        engine.Frame(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => engine.Shutdown();

    [Benchmark]
    public void FrameWithSources()
    {
        // Restart the sounds that ended, as game code does, so the set stays busy.
        for (var i = 1; i < sources.Count; i += 2)
        {
            if (!sources[i].IsPlaying)
            {
                sources[i].Play();
            }
        }

        if (++frame % 8 == 0)
        {
            sources[0].PlayOneShot(clip);
        }

        engine.Frame(1f / 60f);
    }
}
