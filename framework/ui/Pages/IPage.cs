using Zandel.Framework.GenericEventSystem;

namespace Zandel.Framework.UI.Pages;

/// <summary>
/// Something that stands for one interface page: the page itself, or a record that forwards to it.
/// The end notifications are raised as soon as a slide starts (the slide then plays on by itself);
/// a slide out raises its end once more when it has finished.
/// </summary>
public interface IPage
{
    CustomEvent OnSwitchInStart { get; }

    CustomEvent OnSwitchInEnd { get; }

    CustomEvent OnSwitchOutStart { get; }

    CustomEvent OnSwitchOutEnd { get; }

    bool IsSwitchAllowed { get; }

    void SwitchIn();

    void InstantSwitchIn();

    void SwitchOut();

    BasePage? GetPage();
}
