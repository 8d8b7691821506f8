/*
 * Offers five switching actions that hold no target of their own: TargetOf picks the scene object
 * out of the component passed with each call, and the Activation helpers do the switching. One
 * record can therefore serve events from many components. The callbacks kept by AddOnDestroy are
 * called with this record from both OnDisable and OnDestroy.
 */
using Tetherfall.Platform.Core;

namespace Zandel.Framework.GenericEventSystem.Extensions;

/// <summary>Switches on and off the scene object of the component the event passes.</summary>
public class SceneObjectActivatorArg : AssetRecord, IMultipleEventHandler
{
    private Action<IMultipleEventHandler>? m_OnDestroy;

    public void Activate(Component? component) => Activation.Set(TargetOf(component), true);

    public void Deactivate(Component? component) => Activation.Set(TargetOf(component), false);

    public void ChangeActivation(Component? component, bool isActivated) => Activation.Set(TargetOf(component), isActivated);

    public void ToggleSelfActivation(Component? component) => Activation.ToggleSelf(TargetOf(component));

    public void ToggleHierarchyActivation(Component? component) => Activation.ToggleHierarchy(TargetOf(component));

    /// <summary>The same five actions as the activator components, each taking the component first.</summary>
    public void AddActions(ActionList list)
    {
        list.Add(new CustomAction<Component>(Activate));
        list.Add(new CustomAction<Component>(Deactivate));
        list.Add(new CustomAction<Component, bool>(ChangeActivation));
        list.Add(new CustomAction<Component>(ToggleSelfActivation));
        list.Add(new CustomAction<Component>(ToggleHierarchyActivation));
    }

    public void AddOnDestroy(Action<IMultipleEventHandler> action) => m_OnDestroy += action;

    public void RemoveOnDestroy(Action<IMultipleEventHandler> action) => m_OnDestroy -= action;

    /// <summary>
    /// The delegate is not cleared after the call, so a callback that is still added when OnDestroy
    /// follows is called again there.
    /// </summary>
    protected override void OnDisable() => m_OnDestroy?.Invoke(this);

    protected override void OnDestroy() => m_OnDestroy?.Invoke(this);

    /// <summary>
    /// Alive is checked first so that SceneObject is read only from a live component; otherwise the
    /// Activation helpers receive null as their target.
    /// </summary>
    private static SceneObject? TargetOf(Component? component) => component.Alive() ? component.SceneObject : null;
}
