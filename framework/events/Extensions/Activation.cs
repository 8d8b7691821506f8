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

    // An object that is on in the hierarchy is switched off; so is one that is on itself but hidden by an
    // inactive parent (designers expect the toggle to turn it off, not to leave it on for when the parent
    // comes back). Only an object that is off itself is switched on.
    public static void ToggleHierarchy(SceneObject? target)
    {
        if (target.Alive())
        {
            target.SetActive(!(target.ActiveInHierarchy || target.ActiveSelf));
        }
    }
}
