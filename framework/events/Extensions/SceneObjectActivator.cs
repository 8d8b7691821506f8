using Tetherfall.Platform.Core;

namespace Zandel.Framework.GenericEventSystem.Extensions;

/// <summary>Switches its own scene object on and off.</summary>
public class SceneObjectActivator : Component, IMultipleEventHandler
{
    private Action<IMultipleEventHandler>? m_OnDestroy;

    public void Activate() => Activation.Set(SceneObject, true);

    public void Deactivate() => Activation.Set(SceneObject, false);

    public void ChangeActivation(bool isActivated) => Activation.Set(SceneObject, isActivated);

    public void ToggleSelfActivation() => Activation.ToggleSelf(SceneObject);

    public void ToggleHierarchyActivation() => Activation.ToggleHierarchy(SceneObject);

    /// <summary>Activate (0), Deactivate (1), ChangeActivation(bool) (2), ToggleSelfActivation (3), ToggleHierarchyActivation (4).</summary>
    public void AddActions(ActionList list)
    {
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
