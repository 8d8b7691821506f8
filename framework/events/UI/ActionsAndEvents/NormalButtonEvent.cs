namespace Zandel.Framework.UI.ActionsAndEvents;

/// <summary>Raises <see cref="BaseButtonEvent.OnClick"/> on every click.</summary>
public class NormalButtonEvent : BaseButtonEvent
{
    protected override void OnClicked() => OnClick.Invoke();
}
