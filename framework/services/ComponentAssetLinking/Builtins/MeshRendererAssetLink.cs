/*
 * Closes the generic asset record over MeshRenderer, adding no behaviour.
 */
using Tetherfall.Platform.Rendering;

namespace ComponentAssetLinking.Builtins;

public sealed class MeshRendererAssetLink : RecordedObjectLink<MeshRenderer>
{
}
