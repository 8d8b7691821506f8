using Zandel.Framework.ResourceCore;

namespace Zandel.Framework.GenericEventSystem.Extensions;

/// <summary>
/// An asset event that also plays one-shot actions attached by code: each runs once, after the ordinary
/// listeners, the last attached first.
/// </summary>
public class OneTimeListEvent : AssetEvent
{
    private List<OneTimeAction>? m_OneTimeActions;

    /// <summary>One-shot actions waiting for the next raise.</summary>
    public int OneTimeActionCount => m_OneTimeActions?.Count ?? 0;

    /// <summary>Attaches a one-shot action; keeping the record loaded makes sure it is still there to be raised.</summary>
    public void AddOneTimeAction(OneTimeAction? action, bool makeEventPersistent)
    {
        if (action is null)
        {
            return;
        }

        (m_OneTimeActions ??= new List<OneTimeAction>()).Add(action);
        if (makeEventPersistent)
        {
            NeverUnloadUtility.SetNeverUnload(this, true);
        }
    }

    protected override void RaiseEvent()
    {
        base.RaiseEvent();
        var list = m_OneTimeActions;
        if (list is not null)
        {
            for (var i = list.Count - 1; i >= 0; i--)
            {
                if (i >= list.Count)
                {
                    continue;
                }

                // Removed before it runs, so an action that raises this event again does not run twice.
                var action = list[i];
                list.RemoveAt(i);
                action.DoAction();
            }
        }

        NeverUnloadUtility.SetNeverUnload(this, false);
    }

    public override void Initialize()
    {
        m_OneTimeActions = null;
        NeverUnloadUtility.SetNeverUnload(this, false);
    }

    /// <summary>A one-shot piece of work run by the next raise.</summary>
    public abstract class OneTimeAction
    {
        public abstract void DoAction();
    }
}
