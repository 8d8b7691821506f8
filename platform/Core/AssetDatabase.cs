/*
 * Tracks enabled records: a record's EnabledState flag and its place in the live list change
 * together. Enable and Disable do nothing when the flag already matches, and Destroy disables
 * before it destroys. Exceptions from a record's hooks are logged and noted here, so one failing
 * record does not stop a shut-down walk.
 */
using Tetherfall.Platform.Diagnostics;

namespace Tetherfall.Platform.Core;

/// <summary>The records loaded in this run, in load order, so that they can be disabled at shut-down.</summary>
public sealed class AssetDatabase
{
    private readonly List<AssetRecord> live = new();

    internal AssetDatabase()
    {
    }

    public int Count => live.Count;

    internal void AddRuntime(AssetRecord r) => Enable(r);

    internal void Enable(AssetRecord r)
    {
        if (r.EnabledState)
        {
            return;
        }

        // Flag and list change before the hook, so a nested Enable returns at once and a throwing
        // OnEnable leaves the record enabled.
        r.EnabledState = true;
        live.Add(r);
        try
        {
            r.OnEnable();
        }
        catch (Exception e)
        {
            Log.Exception(e);
            Engine.NoteCaught(e);
        }
    }

    internal void Disable(AssetRecord r)
    {
        if (!r.EnabledState)
        {
            return;
        }

        r.EnabledState = false;
        live.Remove(r);
        try
        {
            r.OnDisable();
        }
        catch (Exception e)
        {
            Log.Exception(e);
            Engine.NoteCaught(e);
        }
    }

    internal void Destroy(AssetRecord r)
    {
        Disable(r);
        try
        {
            r.OnDestroy();
        }
        catch (Exception e)
        {
            Log.Exception(e);
            Engine.NoteCaught(e);
        }

        // Set after both hooks, even when one threw.
        r.IsDestroyed = true;
    }

    /// <summary>Disables and then destroys every record: what the run loaded ends with it.</summary>
    internal void DestroyAll()
    {
        // Copied first because disabling takes records out of the live list.
        var all = live.ToArray();
        DisableAll();
        foreach (var r in all)
        {
            // An earlier record's hook may have destroyed this one already.
            if (!r.IsDestroyed)
            {
                Destroy(r);
            }
        }
    }

    /// <summary>Disables every record, last loaded first.</summary>
    internal void DisableAll()
    {
        for (var i = live.Count - 1; i >= 0; i--)
        {
            // A hook may disable other records too: if five shrink to two at index 4, indexes 3
            // and 2 are skipped and the walk resumes at 1.
            if (i < live.Count)
            {
                Disable(live[i]);
            }
        }
    }
}
