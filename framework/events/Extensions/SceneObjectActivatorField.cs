using Tetherfall.Platform.Core;

namespace Zandel.Framework.GenericEventSystem.Extensions;

/// <summary>Switches the scene object it points at on and off (the same five actions as <see cref="SceneObjectActivator"/>).</summary>
public class SceneObjectActivatorField : SceneObjectActivator
{
    [Stored]
    protected SceneObject? m_AttachedSceneObject;

    public SceneObject? AttachedSceneObject
    {
        get => m_AttachedSceneObject;
        set => m_AttachedSceneObject = value;
    }

    protected override SceneObject? Target => m_AttachedSceneObject;
}
