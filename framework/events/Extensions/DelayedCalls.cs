using Tetherfall.Platform.Core;

namespace Zandel.Framework.GenericEventSystem.Extensions;

/// <summary>
/// Raises events after a delay, in the tween phase of the frame. A started delay belongs to no
/// component, so stopping, disabling or destroying the one that started it does not cancel it.
/// </summary>
internal sealed class DelayedCalls
{
    private readonly Engine engine;
    private readonly List<Entry> entries = new(8);

    private DelayedCalls(Engine engine)
    {
        this.engine = engine;
        engine.TweenPhase += Advance;
    }

    public int Pending => entries.Count;

    public static DelayedCalls For(Engine engine)
    {
        var calls = engine.GetService<DelayedCalls>();
        if (calls is null)
        {
            calls = new DelayedCalls(engine);
            engine.SetService(calls);
        }

        return calls;
    }

    public void Start(float seconds, bool unscaled, CustomEvent target)
    {
        var now = unscaled ? engine.Time.RealTime : engine.Time.GameTime;
        entries.Add(new Entry(now + seconds, unscaled, target));
    }

    private void Advance()
    {
        var game = engine.Time.GameTime;
        var real = engine.Time.RealTime;

        // Delays started by the events raised here wait at least until the next frame.
        var count = entries.Count;
        for (var i = 0; i < count;)
        {
            var e = entries[i];
            if ((e.Unscaled ? real : game) >= e.Due)
            {
                entries.RemoveAt(i);
                count--;
                e.Target.Invoke();
            }
            else
            {
                i++;
            }
        }
    }

    private readonly record struct Entry(float Due, bool Unscaled, CustomEvent Target);
}
