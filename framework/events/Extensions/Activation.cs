using Tetherfall.Platform.Core;

namespace Zandel.Framework.GenericEventSystem.Extensions;

/// <summary>The five activation actions, shared by the activator kinds; a missing target does nothing.</summary>
internal static class Activation
{
    public static void Set(SceneObject? target, bool isActivated)
    {
        if (target.Alive())
        {
            target.SetActive(isActivated);
        }
    }

    public static void ToggleSelf(SceneObject? target)
    {
        if (target.Alive())
        {
            target.SetActive(!target.ActiveSelf);
        }
    }

    // An object that is active itself but under an inactive parent counts as off, so it is switched off.
    public static void ToggleHierarchy(SceneObject? target)
    {
        if (target.Alive())
        {
            target.SetActive(!target.ActiveInHierarchy);
        }
    }
}
