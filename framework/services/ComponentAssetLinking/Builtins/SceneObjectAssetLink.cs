/*
 * Closes the generic asset record over SceneObject, adding no behaviour.
 */
using Tetherfall.Platform.Core;

namespace ComponentAssetLinking.Builtins;

public sealed class SceneObjectAssetLink : RecordedObjectLink<SceneObject>
{
}
