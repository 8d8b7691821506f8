using Tetherfall.Platform.Core;

namespace ComponentAssetLinking.Builtins;

/// <summary>Links the transform of its own scene object.</summary>
public sealed class TransformLink : ComponentLink<Transform>
{
    [Stored]
    private TransformAssetLink? m_Asset;

    public override Transform? LinkedObject => Transform;

    protected override RecordedObjectLink<Transform>? LinkedRecordedObject => m_Asset;
}
