/*
 * Fixes RuntimeDistinguishable to Rect; the parameterless constructor leaves the value at
 * default(Rect).
 */
using Tetherfall.Platform.Core;

namespace Zandel.Framework.RuntimeValueDistinguishing;

[Serializable]
public class DistinguishableRect : RuntimeDistinguishable<Rect>
{
    public DistinguishableRect()
    {
    }

    public DistinguishableRect(Rect value)
        : base(value)
    {
    }
}
