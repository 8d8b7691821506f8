/*
 * Feeds the body in its field to the base link, which records it on creation and clears it on
 * destruction.
 */
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Physics;

namespace ComponentAssetLinking.Builtins;

public sealed class Rigidbody2DLink : ComponentLink<Rigidbody2D>
{
    [Stored]
    private Rigidbody2D? m_Rigidbody;

    [Stored]
    private Rigidbody2DAssetLink? m_Asset;

    public override Rigidbody2D? LinkedObject => m_Rigidbody;

    protected override RecordedObjectLink<Rigidbody2D>? LinkedRecordedObject => m_Asset;
}
