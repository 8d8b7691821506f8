/*
 * Passes one on/off call to each live entry of a stored array that is an IActivatable, and works
 * out the group's state from those same entries on every read. No state of its own is kept, so
 * switching a member directly shows up in IsActivated at once. The group is itself an IActivatable
 * and can be a member of another group, but must not contain itself, even indirectly, or the calls
 * would never end.
 */
using Tetherfall.Platform.Content;
using Tetherfall.Platform.Core;
using Zandel.Framework.GenericEventSystem;

namespace Zandel.Framework;

/// <summary>Switches a group of activatables together; the group counts as on when every member is.</summary>
public class MultipleActivator : Component, IActivatable, IMultipleEventHandler, IContentValidator
{
    [Stored]
    protected EngineObject[]? m_Activatables;

    private Action<IMultipleEventHandler>? m_OnDestroy;

    public EngineObject[]? Activatables
    {
        get => m_Activatables;
        set => m_Activatables = value;
    }

    public bool IsActivated
    {
        get
        {
            // No array counts as on, as does an empty one, because nothing in it is off.
            if (m_Activatables is null)
            {
                return true;
            }

            foreach (var entry in m_Activatables)
            {
                // Dead entries and those of another type do not count: on, dead, on gives true,
                // while on, off, on stops at the second entry and gives false.
                if (entry.Alive() && entry is IActivatable a && !a.IsActivated)
                {
                    return false;
                }
            }

            return true;
        }
    }

    public void Activate(bool isActivated)
    {
        if (m_Activatables is null)
        {
            return;
        }

        foreach (var entry in m_Activatables)
        {
            if (entry.Alive() && entry is IActivatable a)
            {
                a.Activate(isActivated);
            }
        }
    }

    public void Activate() => Activate(true);

    public void Deactivate() => Activate(false);

    /// <summary>Activate(bool) (0), Activate() (1), Deactivate() (2).</summary>
    public void AddActions(ActionList list)
    {
        // The type argument selects the Activate overload: with bool it binds the one taking a
        // state, without it the parameterless one below.
        list.Add(new CustomAction<bool>(Activate));
        list.Add(new CustomAction(Activate));
        list.Add(new CustomAction(Deactivate));
    }

    public void AddOnDestroy(Action<IMultipleEventHandler> action) => m_OnDestroy += action;

    public void RemoveOnDestroy(Action<IMultipleEventHandler> action) => m_OnDestroy -= action;

    protected override void OnDestroy() => m_OnDestroy?.Invoke(this);

    public void ValidateContent(ContentValidation validation)
    {
        if (m_Activatables is null)
        {
            return;
        }

        for (var i = 0; i < m_Activatables.Length; i++)
        {
            // Empty entries pass without an error because the loops above skip them; only a filled
            // entry of the wrong type is reported, with its index in the path.
            if (m_Activatables[i] is { } entry && entry is not IActivatable)
            {
                validation.Error($"'{entry.Name}' ({entry.GetType().Name}) cannot be switched on and off (it is not an {nameof(IActivatable)})", $".m_Activatables[{i}]");
            }
        }
    }
}
