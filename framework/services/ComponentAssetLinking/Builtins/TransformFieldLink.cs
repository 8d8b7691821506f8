using Tetherfall.Platform.Core;

namespace ComponentAssetLinking.Builtins;

/// <summary>Links the transform set in its field, which may belong to another object.</summary>
public sealed class TransformFieldLink : ComponentLink<Transform>
{
    [Stored]
    private Transform? m_TransformObject;

    [Stored]
    private TransformAssetLink? m_Asset;

    public override Transform? LinkedObject => m_TransformObject;

    protected override RecordedObjectLink<Transform>? LinkedRecordedObject => m_Asset;
}
