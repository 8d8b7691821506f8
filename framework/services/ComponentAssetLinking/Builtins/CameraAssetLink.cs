/*
 * Closes the generic asset record over Camera, adding no behaviour.
 */
using Tetherfall.Platform.Rendering;

namespace ComponentAssetLinking.Builtins;

public sealed class CameraAssetLink : RecordedObjectLink<Camera>
{
}
