using System.Collections;

namespace Tetherfall.Platform.Core;

/// <summary>
/// A component with an enabled flag that gets per-frame, late per-frame and fixed-step calls, a start
/// call before its first per-frame call, and timed routines.
/// </summary>
public abstract partial class Behaviour : Component
{
    private bool enabled = true;

    // Engine bookkeeping: started flag, pending-start membership and slots in the call lists.
    internal bool Started;
    internal bool PendingStart;

    /// <summary>Tells this behaviour's current entry in the pending-start list from stale ones.</summary>
    internal int PendingTicket;
    internal int UpdateSlot = -1;
    internal int LateUpdateSlot = -1;
    internal int FixedUpdateSlot = -1;

    public bool Enabled
    {
        get => enabled;
        set => SwitchEnabled(ref enabled, value);
    }

    internal override bool EnabledSelf => enabled;

    internal void SetEnabledSilently(bool value) => enabled = value;

    /// <summary>Enabled, on an object that is active in a loaded scene.</summary>
    public bool IsActiveAndEnabled => Live;

    /// <summary>Runs once, before the first per-frame or fixed-step call.</summary>
    protected internal virtual void Start()
    {
    }

    /// <summary>Runs once a frame while live.</summary>
    protected internal virtual void Update()
    {
    }

    /// <summary>Runs once a frame after routines and tweens have advanced.</summary>
    protected internal virtual void LateUpdate()
    {
    }

    /// <summary>Runs once per physics step, before the step.</summary>
    protected internal virtual void FixedUpdate()
    {
    }

    /// <summary>Starts a timed routine owned by this behaviour; it runs to its first wait at once.</summary>
    public Routine StartRoutine(IEnumerator routine) => Engine.Current.Routines.Start(this, routine);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => Engine.Current.Routines.StopAll(this);
}
