/*
 * Closes the generic asset record over Transform; both transform links store into it.
 */
using Tetherfall.Platform.Core;

namespace ComponentAssetLinking.Builtins;

public sealed class TransformAssetLink : RecordedObjectLink<Transform>
{
}
