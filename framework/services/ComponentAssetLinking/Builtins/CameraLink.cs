/*
 * Gives the base link its camera and record fields; the base links them on creation and unlinks
 * them on destruction.
 */
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Rendering;

namespace ComponentAssetLinking.Builtins;

public sealed class CameraLink : ComponentLink<Camera>
{
    [Stored]
    private Camera? m_Camera;

    [Stored]
    private CameraAssetLink? m_Asset;

    public override Camera? LinkedObject => m_Camera;

    protected override RecordedObjectLink<Camera>? LinkedRecordedObject => m_Asset;
}
