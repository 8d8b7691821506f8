/*
 * Links the scene object set in its field, which need not be the one this component sits on.
 */
using Tetherfall.Platform.Core;

namespace ComponentAssetLinking.Builtins;

public sealed class SceneObjectLink : ComponentLink<SceneObject>
{
    [Stored]
    private SceneObject? m_Object;

    [Stored]
    private SceneObjectAssetLink? m_Asset;

    public override SceneObject? LinkedObject => m_Object;

    protected override RecordedObjectLink<SceneObject>? LinkedRecordedObject => m_Asset;
}
