namespace Zandel.Framework.UI.Pages;

/// <summary>A dialog shown above every page; while one is shown no page manager switches pages.</summary>
public class ModalPage : BasePage
{
    public override bool IsSwitchAllowed => PageManager.ActiveManger is { } m && m.IsSwitchAllowed;

    public override void SwitchIn() => PageManager.ShowModal(this, false);

    public override void InstantSwitchIn() => PageManager.ShowModal(this, true);

    public override void SwitchOut() => PageManager.HideModal(this);
}
