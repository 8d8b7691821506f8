/*
 * Fixes RuntimeDistinguishable to Color; the parameterless constructor leaves the value at
 * default(Color).
 */
using Tetherfall.Platform.Core;

namespace Zandel.Framework.RuntimeValueDistinguishing;

[Serializable]
public class DistinguishableColor : RuntimeDistinguishable<Color>
{
    public DistinguishableColor()
    {
    }

    public DistinguishableColor(Color value)
        : base(value)
    {
    }
}
