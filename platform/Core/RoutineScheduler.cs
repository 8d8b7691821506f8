/*
 * Start runs a routine's body up to its first yield at once; after that ResumeFrame and
 * ResumeEndOfFrame move it on, and Advance turns each yielded value into a wait that Ready later
 * tests. They share one list, in which stopping a routine only clears its flag. Entries leave it
 * at the end of ResumeEndOfFrame, so indexes stay valid while bodies start or stop routines.
 */
using System.Collections;
using Tetherfall.Platform.Diagnostics;

namespace Tetherfall.Platform.Core;

/// <summary>Runs timed routines: resumes them after the per-frame calls and at the end of the frame.</summary>
public sealed class RoutineScheduler
{
    private readonly Engine engine;
    private readonly List<Routine> running = new();

    internal RoutineScheduler(Engine engine)
    {
        this.engine = engine;
    }

    public int RunningCount
    {
        get
        {
            // Stopped routines stay listed until the end-of-frame pass, so the list's own count
            // can be too high.
            var n = 0;
            foreach (var r in running)
            {
                if (r.IsRunning)
                {
                    n++;
                }
            }

            return n;
        }
    }

    internal Routine Start(Behaviour owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var r = new Routine(owner, body);
        // The caller gets back a routine that has already ended, so another routine waiting on it
        // is not held up.
        if (!owner.IsActiveAndEnabled)
        {
            Log.Warning("Routine could not be started because the object {0} is inactive or its behaviour disabled.", owner.Name);
            r.IsRunning = false;
            return r;
        }

        // Listed before its first step, so that StopAll finds it if the body disables its owner.
        running.Add(r);
        Advance(r);
        return r;
    }

    internal void StopAll(Behaviour owner)
    {
        foreach (var r in running)
        {
            if (ReferenceEquals(r.Owner, owner))
            {
                r.IsRunning = false;
            }
        }
    }

    internal void ResumeFrame()
    {
        // Fixed before the loop: routines started by these steps are appended past it and left to
        // a later pass.
        var count = running.Count;
        for (var i = 0; i < count; i++)
        {
            var r = running[i];
            if (r.IsRunning && r.Wait != Routine.WaitKind.EndOfFrame && Ready(r))
            {
                Advance(r);
            }
        }
    }

    internal void ResumeEndOfFrame()
    {
        var count = running.Count;
        for (var i = 0; i < count; i++)
        {
            var r = running[i];
            if (r.IsRunning && r.Wait == Routine.WaitKind.EndOfFrame)
            {
                Advance(r);
            }
        }

        running.RemoveAll(static r => !r.IsRunning);
    }

    /// <summary>
    /// Timed waits need both the frame and the clock: 0.5 seconds yielded in frame 10 at game time
    /// 2.0 is ready from frame 11 and time 2.5, and a zero wait still takes a frame. Waits on
    /// routines and conditions ignore the frame number.
    /// </summary>
    private bool Ready(Routine r)
    {
        var t = engine.Time;
        return r.Wait switch
        {
            Routine.WaitKind.Frame => t.FrameCount >= r.WakeFrame,
            Routine.WaitKind.GameSeconds => t.FrameCount >= r.WakeFrame && t.GameTimeExact >= r.WakeTime,
            Routine.WaitKind.RealSeconds => t.FrameCount >= r.WakeFrame && t.RealTimeExact >= r.WakeTime,
            Routine.WaitKind.Routine => !((Routine)r.WaitTarget!).IsRunning,
            Routine.WaitKind.Condition => !((IWaitCondition)r.WaitTarget!).KeepWaiting,
            _ => false,
        };
    }

    private void Advance(Routine r)
    {
        bool more;
        try
        {
            more = r.Body.MoveNext();
        }
        catch (Exception e)
        {
            Log.Exception(e);
            Engine.NoteCaught(e);
            r.IsRunning = false;
            return;
        }

        // The body may have stopped its own routine during MoveNext; the value it yielded is then
        // ignored.
        if (!more || !r.IsRunning)
        {
            r.IsRunning = false;
            return;
        }

        var t = engine.Time;
        r.WaitTarget = null;
        r.WakeFrame = t.FrameCount + 1;
        switch (r.Body.Current)
        {
            case null:
                r.Wait = Routine.WaitKind.Frame;
                break;
            case WaitForSeconds w:
                r.Wait = Routine.WaitKind.GameSeconds;
                r.WakeTime = t.GameTimeExact + w.Seconds;
                break;
            case WaitForRealSeconds w:
                r.Wait = Routine.WaitKind.RealSeconds;
                r.WakeTime = t.RealTimeExact + w.Seconds;
                break;
            case WaitForEndOfFrame:
                r.Wait = Routine.WaitKind.EndOfFrame;
                break;
            case Routine other:
                r.Wait = Routine.WaitKind.Routine;
                r.WaitTarget = other;
                break;
            case IEnumerator nested:
                r.Wait = Routine.WaitKind.Routine;
                // The nested body takes its first step here, under the same owner, so StopAll ends
                // both.
                r.WaitTarget = Start(r.Owner, nested);
                break;
            case IWaitCondition c:
                r.Wait = Routine.WaitKind.Condition;
                r.WaitTarget = c;
                break;
            default:
                // Any other value waits one frame.
                r.Wait = Routine.WaitKind.Frame;
                break;
        }
    }
}
