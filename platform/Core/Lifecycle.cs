using Tetherfall.Platform.Diagnostics;

namespace Tetherfall.Platform.Core;

/// <summary>
/// Keeps every component's hooks in step with its state: creation when first active, enable/disable as
/// it becomes live or not, start once before the first frame call, and the per-frame call lists.
/// </summary>
public sealed class Lifecycle
{
    private readonly Engine engine;
    // A behaviour that goes dead before its start only drops its ticket; the stale entry is skipped and
    // dropped by the next start pass, so neither list keeps behaviours that are not waiting any more.
    private List<(Behaviour Behaviour, int Ticket)> pendingStart = new();
    private List<(Behaviour Behaviour, int Ticket)> startBatch = new();
    private int pendingLive;
    internal readonly BehaviourList UpdateList = new(b => b.UpdateSlot, (b, s) => b.UpdateSlot = s);
    internal readonly BehaviourList LateUpdateList = new(b => b.LateUpdateSlot, (b, s) => b.LateUpdateSlot = s);
    internal readonly BehaviourList FixedUpdateList = new(b => b.FixedUpdateSlot, (b, s) => b.FixedUpdateSlot = s);

    internal Lifecycle(Engine engine)
    {
        this.engine = engine;
    }

    /// <summary>Number of behaviours waiting for their start call.</summary>
    public int PendingStartCount => pendingLive;

    /// <summary>Entries in the pending-start list, stale ones included (for tests).</summary>
    internal int PendingStartEntries => pendingStart.Count;

    private void AddPending(Behaviour b)
    {
        b.PendingStart = true;
        b.PendingTicket++;
        pendingStart.Add((b, b.PendingTicket));
        pendingLive++;
    }

    private void DropPending(Behaviour b)
    {
        if (b.PendingStart)
        {
            b.PendingStart = false;
            pendingLive--;
        }
    }

    /// <summary>Brings one component's hooks in line with its object's state.</summary>
    internal void Refresh(Component c)
    {
        if (c.IsDestroyed || !c.HasSceneObject)
        {
            return;
        }

        var active = c.SceneObject.ActiveInHierarchy;
        if (!active)
        {
            if (c.Live)
            {
                GoDead(c);
            }

            return;
        }

        if (!c.Created)
        {
            c.Created = true;
            Guard(c, static x => x.OnCreate());
            if (c.IsDestroyed || !c.SceneObject.ActiveInHierarchy)
            {
                return;
            }
        }

        var shouldLive = c.EnabledSelf;
        if (shouldLive && !c.Live)
        {
            c.Live = true;
            if (c is Behaviour b)
            {
                if (!b.Started)
                {
                    if (!b.PendingStart)
                    {
                        AddPending(b);
                    }
                }
                else
                {
                    Register(b);
                }
            }

            Guard(c, static x => x.OnEnable());
        }
        else if (!shouldLive && c.Live)
        {
            GoDead(c);
        }
    }

    /// <summary>Refreshes an object and everything below it.</summary>
    internal void RefreshTree(SceneObject o)
    {
        var comps = o.components;
        // Index loop: hooks may add components, which are refreshed as they are attached.
        for (var i = 0; i < comps.Count; i++)
        {
            Refresh(comps[i]);
        }

        var ch = o.Transform.children;
        for (var i = 0; i < ch.Count; i++)
        {
            RefreshTree(ch[i].SceneObject);
        }
    }

    private void GoDead(Component c)
    {
        c.Live = false;
        if (c is Behaviour b)
        {
            // Disabled before it started: it waits again when it is enabled again.
            DropPending(b);
            Unregister(b);
            engine.Routines.StopAll(b);
        }

        Guard(c, static x => x.OnDisable());
    }

    private void Register(Behaviour b)
    {
        var mask = HookMasks.Of(b.GetType());
        if ((mask & HookMask.Update) != 0)
        {
            UpdateList.Add(b);
        }

        if ((mask & HookMask.LateUpdate) != 0)
        {
            LateUpdateList.Add(b);
        }

        if ((mask & HookMask.FixedUpdate) != 0)
        {
            FixedUpdateList.Add(b);
        }
    }

    private void Unregister(Behaviour b)
    {
        UpdateList.Remove(b);
        LateUpdateList.Remove(b);
        FixedUpdateList.Remove(b);
    }

    /// <summary>Runs the start call of every live behaviour created before this moment.</summary>
    internal void RunStarts()
    {
        if (pendingStart.Count == 0)
        {
            return;
        }

        // Behaviours that become live during these starts go to the fresh list and start next frame.
        (startBatch, pendingStart) = (pendingStart, startBatch);
        pendingStart.Clear();
        for (var i = 0; i < startBatch.Count; i++)
        {
            var (b, ticket) = startBatch[i];
            if (!b.PendingStart || b.PendingTicket != ticket || b.IsDestroyed || !b.Live)
            {
                continue;
            }

            DropPending(b);
            b.Started = true;
            Guard(b, static x => ((Behaviour)x).Start());
            if (b.Live && !b.IsDestroyed)
            {
                Register(b);
            }
        }

        startBatch.Clear();
    }

    internal void RunUpdate() => Walk(UpdateList, static b => b.Update());

    internal void RunLateUpdate() => Walk(LateUpdateList, static b => b.LateUpdate());

    internal void RunFixedUpdate() => Walk(FixedUpdateList, static b => b.FixedUpdate());

    private static void Walk(BehaviourList list, Action<Behaviour> call)
    {
        // Index loop over the raw slots: removals during the walk leave holes, compacted afterwards.
        for (var i = 0; i < list.RawCount; i++)
        {
            var b = list[i];
            if (b is null)
            {
                continue;
            }

            try
            {
                call(b);
            }
            catch (Exception e)
            {
                Log.Exception(e);
                Engine.NoteCaught(e);
            }
        }

        list.Compact();
    }

    /// <summary>Runs the disable and destruction hooks of a component and detaches it.</summary>
    internal void DestroyComponent(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }

        if (c.Live)
        {
            GoDead(c);
        }

        if (c.Created)
        {
            Guard(c, static x => x.OnDestroy());
        }

        c.IsDestroyed = true;
        if (c is Behaviour b)
        {
            DropPending(b);
        }

        if (c.HasSceneObject && c is not Transform)
        {
            c.SceneObject.Detach(c);
        }
    }

    /// <summary>Destroys an object tree: first every component goes dead, then destruction hooks run.</summary>
    internal void DestroyObject(SceneObject o)
    {
        if (o.IsDestroyed)
        {
            return;
        }

        o.LeavesWhenDestroyed = false;
        DisableTree(o);
        DestroyTree(o);
        var t = o.Transform;
        if (t.Parent is not null)
        {
            t.AttachRaw(null);
        }
        else
        {
            o.RootScene?.RemoveRoot(o);
            o.RootScene = null;
        }
    }

    private void DisableTree(SceneObject o)
    {
        var comps = o.components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i].Live)
            {
                GoDead(comps[i]);
            }
        }

        var ch = o.Transform.children;
        for (var i = 0; i < ch.Count; i++)
        {
            DisableTree(ch[i].SceneObject);
        }
    }

    // What a tree being destroyed still has to go through: each object's part of it is copied in (a hook may
    // change the object's lists) and dropped when done, so unloading a level makes no copies of its lists.
    private readonly List<Component> destroyingComponents = new();
    private readonly List<Transform> destroyingChildren = new();

    private void DestroyTree(SceneObject o)
    {
        if (o.LeavesWhenDestroyed && !o.ActiveSelf)
        {
            o.LeaveScene();
            return;
        }

        o.IsDestroyed = true;
        var first = destroyingComponents.Count;
        destroyingComponents.AddRange(o.components);
        for (var i = first; i < destroyingComponents.Count; i++)
        {
            if (destroyingComponents[i] is not Transform)
            {
                DestroyComponent(destroyingComponents[i]);
            }
        }

        destroyingComponents.RemoveRange(first, destroyingComponents.Count - first);

        var firstChild = destroyingChildren.Count;
        destroyingChildren.AddRange(o.Transform.children);
        for (var i = firstChild; i < destroyingChildren.Count; i++)
        {
            DestroyTree(destroyingChildren[i].SceneObject);
        }

        destroyingChildren.RemoveRange(firstChild, destroyingChildren.Count - firstChild);
        o.Transform.IsDestroyed = true;
    }

    private static void Guard(Component c, Action<Component> hook)
    {
        try
        {
            hook(c);
        }
        catch (Exception e)
        {
            Log.Exception(e);
            Engine.NoteCaught(e);
        }
    }
}
