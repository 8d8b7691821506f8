/*
 * Queue stamps objects with a due time on the scaled game clock, and Process, run twice at the end
 * of Engine.Frame, passes those due to Engine.DestroyNow.
 */
namespace Tetherfall.Platform.Core;

/// <summary>Deferred destruction: objects destroyed during a frame go away at its end, or after a delay.</summary>
internal sealed class Destroyer
{
    private readonly Engine engine;
    private readonly List<(EngineObject Obj, double At)> queue = new();
    private readonly List<(EngineObject Obj, double At)> due = new();

    public Destroyer(Engine engine)
    {
        this.engine = engine;
    }

    public void Queue(EngineObject obj, float delay)
    {
        if (delay <= 0 && obj.DestroyQueued)
        {
            return;
        }

        if (delay <= 0)
        {
            // Delayed requests leave the flag unset, so an immediate one can still overtake them.
            obj.DestroyQueued = true;
        }

        queue.Add((obj, engine.Time.GameTimeExact + Math.Max(0, delay)));
    }

    public void Process()
    {
        if (queue.Count == 0)
        {
            return;
        }

        var now = engine.Time.GameTimeExact;
        due.Clear();
        // Walking backwards keeps RemoveAt from shifting unvisited entries, but fills due newest
        // first.
        for (var i = queue.Count - 1; i >= 0; i--)
        {
            if (queue[i].At <= now)
            {
                due.Add(queue[i]);
                queue.RemoveAt(i);
            }
        }

        // Oldest first.
        for (var i = due.Count - 1; i >= 0; i--)
        {
            // Anything queued during this call waits for the next Process.
            engine.DestroyNow(due[i].Obj);
        }

        due.Clear();
    }
}
