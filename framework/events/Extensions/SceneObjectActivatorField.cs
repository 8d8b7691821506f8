using Tetherfall.Platform.Core;

namespace Zandel.Framework.GenericEventSystem.Extensions;

/// <summary>Switches the scene object it points at on and off.</summary>
public class SceneObjectActivatorField : Component, IMultipleEventHandler
{
    [Stored]
    protected SceneObject? m_AttachedSceneObject;

    public SceneObject? AttachedSceneObject
    {
        get => m_AttachedSceneObject;
        set => m_AttachedSceneObject = value;
    }

    private Action<IMultipleEventHandler>? m_OnDestroy;

    public void Activate() => Activation.Set(m_AttachedSceneObject, true);

    public void Deactivate() => Activation.Set(m_AttachedSceneObject, false);

    public void ChangeActivation(bool isActivated) => Activation.Set(m_AttachedSceneObject, isActivated);

    public void ToggleSelfActivation() => Activation.ToggleSelf(m_AttachedSceneObject);

    public void ToggleHierarchyActivation() => Activation.ToggleHierarchy(m_AttachedSceneObject);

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
