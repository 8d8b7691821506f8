using Tetherfall.Platform.Core;
using Tetherfall.Platform.Diagnostics;

namespace Tetherfall.Platform.Geometry.Cutting;

/// <summary>
/// Runs queued split tasks of one engine a few a frame (in the services phase, after the per-frame
/// updates), so that a burst of fractures is spread over frames instead of stalling one. Made on first use.
/// </summary>
public sealed class SplitScheduler
{
    private readonly Queue<SplitTask> queue = new();
    private int tasksPerFrame = 1;

    private SplitScheduler(Engine engine)
    {
        engine.ServicesPhase += Tick;
        engine.ShuttingDown += queue.Clear;
    }

    /// <summary>The split scheduler of an engine, made on first use.</summary>
    public static SplitScheduler For(Engine engine) => engine.Service(static e => new SplitScheduler(e));

    /// <summary>The split scheduler of the current engine.</summary>
    public static SplitScheduler Current => For(Engine.Current);

    /// <summary>How many tasks run in one frame (at least 1).</summary>
    public int TasksPerFrame
    {
        get => tasksPerFrame;
        set => tasksPerFrame = Math.Max(1, value);
    }

    public int Pending => queue.Count;

    public void Enqueue(SplitTask task)
    {
        ArgumentNullException.ThrowIfNull(task);
        queue.Enqueue(task);
    }

    /// <summary>Drops every task not yet run.</summary>
    public void Clear() => queue.Clear();

    private void Tick()
    {
        for (var i = 0; i < tasksPerFrame && queue.Count > 0; i++)
        {
            var task = queue.Dequeue();
            try
            {
                task.Run();
            }
            catch (Exception e)
            {
                Log.Exception(e, "Split task on " + task.Target.Name);
            }
        }
    }
}
