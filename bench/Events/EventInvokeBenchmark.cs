using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Zandel.Framework.GenericEventSystem;

namespace Tetherfall.Bench.Events;

/// <summary>
/// Invoking must allocate nothing, also through converters; an event that never gets a listener costs
/// only the event object itself (no list).
/// </summary>
[MemoryDiagnoser]
[Config(typeof(ShortInProcess))]
public class EventInvokeBenchmark
{
    private readonly CustomEvent<int, float> wide = new();
    private readonly CustomEvent<int, float> converted = new();
    private readonly CustomEvent<int> empty = new();
    private int sum;

    [GlobalSetup]
    public void Setup()
    {
        for (var i = 0; i < 4; i++)
        {
            wide.AddListener(OnBoth);
            converted.AddListener((BaseAction)new CustomAction<int>(OnFirst));
        }
    }

    private void OnBoth(int a, float b) => sum += a;

    private void OnFirst(int a) => sum += a;

    [Benchmark(Description = "Invoke, 4 listeners of the event's own types")]
    public int InvokeOwnTypes()
    {
        wide.Invoke(1, 2f);
        return sum;
    }

    [Benchmark(Description = "Invoke, 4 listeners through converters")]
    public int InvokeConverted()
    {
        converted.Invoke(1, 2f);
        return sum;
    }

    [Benchmark(Description = "Invoke, no listener")]
    public int InvokeEmpty()
    {
        empty.Invoke(1);
        return sum;
    }

    [Benchmark(Description = "New event, never listened to")]
    public CustomEvent<int, float> NewEvent() => new();

    [Benchmark(Description = "New event with its first listener")]
    public CustomEvent<int, float> NewEventWithListener()
    {
        var e = new CustomEvent<int, float>();
        e.AddListener(OnBoth);
        return e;
    }

    /// <summary>A short run inside this process: the bench project's file name differs from its assembly name.</summary>
    public sealed class ShortInProcess : ManualConfig
    {
        public ShortInProcess()
        {
            AddJob(Job.ShortRun.WithToolchain(InProcessEmitToolchain.Instance));
        }
    }
}
