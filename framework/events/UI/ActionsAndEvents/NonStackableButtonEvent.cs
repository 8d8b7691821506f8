namespace Zandel.Framework.UI.ActionsAndEvents;

/// <summary>Ignores clicks while what the last click started is still playing.</summary>
public abstract class NonStackableButtonEvent : BaseButtonEvent
{
    public abstract bool IsPlayaing { get; }

    protected override void OnClicked()
    {
        if (!IsPlayaing)
        {
            OnClick.Invoke();
        }
    }
}
