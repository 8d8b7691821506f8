/*
 * Feeds the mesh renderer in its field to the base link, which records it on creation and clears
 * it on destruction.
 */
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Rendering;

namespace ComponentAssetLinking.Builtins;

public sealed class MeshRendererLink : ComponentLink<MeshRenderer>
{
    [Stored]
    private MeshRenderer? m_Renderer;

    [Stored]
    private MeshRendererAssetLink? m_Asset;

    public override MeshRenderer? LinkedObject => m_Renderer;

    protected override RecordedObjectLink<MeshRenderer>? LinkedRecordedObject => m_Asset;
}
