/*
 * Closes the generic asset record over TextLabel, adding no behaviour.
 */
using Tetherfall.Platform.Interface;

namespace ComponentAssetLinking.Builtins;

public sealed class TextAssetLink : RecordedObjectLink<TextLabel>
{
}
