/*
 * Closes the generic asset record over Rigidbody2D, adding no behaviour.
 */
using Tetherfall.Platform.Physics;

namespace ComponentAssetLinking.Builtins;

public sealed class Rigidbody2DAssetLink : RecordedObjectLink<Rigidbody2D>
{
}
