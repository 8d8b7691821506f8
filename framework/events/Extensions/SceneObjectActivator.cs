/*
 * Offers five switching actions to stored bindings, each passing whatever Target returns at the
 * moment of the call to the Activation helpers. A subclass changes what is switched by overriding
 * Target alone. Callbacks added through AddOnDestroy gather in one delegate, which OnDestroy calls
 * with this component.
 */
using Tetherfall.Platform.Core;

namespace Zandel.Framework.GenericEventSystem.Extensions;

/// <summary>Switches its own scene object on and off.</summary>
public class SceneObjectActivator : Component, IMultipleEventHandler
{
    private Action<IMultipleEventHandler>? m_OnDestroy;

    /// <summary>The object switched: this component's own; the field variant points at another.</summary>
    protected virtual SceneObject? Target => SceneObject;

    public void Activate() => Activation.Set(Target, true);

    public void Deactivate() => Activation.Set(Target, false);

    public void ChangeActivation(bool isActivated) => Activation.Set(Target, isActivated);

    public void ToggleSelfActivation() => Activation.ToggleSelf(Target);

    public void ToggleHierarchyActivation() => Activation.ToggleHierarchy(Target);

    /// <summary>Activate (0), Deactivate (1), ChangeActivation(bool) (2), ToggleSelfActivation (3), ToggleHierarchyActivation (4).</summary>
    public void AddActions(ActionList list)
    {
        // A binding finds its action by position here, so new actions belong at the end; inserting
        // one before ChangeActivation would move it from index 2 to 3 and redirect bindings stored
        // with 2.
        list.Add(new CustomAction(Activate));
        list.Add(new CustomAction(Deactivate));
        list.Add(new CustomAction<bool>(ChangeActivation));
        list.Add(new CustomAction(ToggleSelfActivation));
        list.Add(new CustomAction(ToggleHierarchyActivation));
    }

    public void AddOnDestroy(Action<IMultipleEventHandler> action) => m_OnDestroy += action;

    public void RemoveOnDestroy(Action<IMultipleEventHandler> action) => m_OnDestroy -= action;

    protected override void OnDestroy() => m_OnDestroy?.Invoke(this);
}
