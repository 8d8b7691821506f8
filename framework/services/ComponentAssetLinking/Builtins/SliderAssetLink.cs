/*
 * Closes the generic asset record over Slider, adding no behaviour.
 */
using Tetherfall.Platform.Interface;

namespace ComponentAssetLinking.Builtins;

public sealed class SliderAssetLink : RecordedObjectLink<Slider>
{
}
