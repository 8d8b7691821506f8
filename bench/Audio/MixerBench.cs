using BenchmarkDotNet.Attributes;
using Tetherfall.Platform.Audio;
using Tetherfall.Platform.Core;

namespace Tetherfall.Bench.Audio;

/// <summary>
/// One refill of the device (1024 stereo frames, about 23 ms of sound) with 32 voices of several clips
/// playing, a looping tune among them, through the copy cap and the master limiter.
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
public class MixerBench
{
    private readonly SoftwareMixer mixer = new() { MaxCopiesPerClip = 8 };
    private readonly float[] block = new float[1024 * SoftwareMixer.OutputChannels];
    private AudioClip[] clips = null!;
    private Engine engine = null!;
    private int next;

    [GlobalSetup]
    public void Setup()
    {
        engine = new Engine(new EngineOptions { Headless = true });
        clips = new[] { "coin", "shot", "hit", "explosion" }.Select(n => AudioClip.Synthesize(n)).ToArray();
        var music = AudioClip.Synthesize("music_play");
        mixer.SetLooping(mixer.Start(music, 0.5f, 1f), true);
        for (var i = 0; i < 31; i++)
        {
            mixer.Start(clips[i % clips.Length], 0.8f, 1f + i * 0.01f);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => engine.Shutdown();

    [Benchmark]
    public void RenderBlock()
    {
        // Keep the crowd at 32: a new copy for every voice that ended.
        while (mixer.VoiceCount < 32)
        {
            mixer.Start(clips[next++ % clips.Length], 0.8f, 1f);
        }

        mixer.Render(block);
    }
}
