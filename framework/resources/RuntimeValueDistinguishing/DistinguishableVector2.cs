/*
 * Fixes RuntimeDistinguishable to the System.Numerics Vector2; the parameterless constructor
 * leaves the zero vector.
 */
using System.Numerics;

namespace Zandel.Framework.RuntimeValueDistinguishing;

[Serializable]
public class DistinguishableVector2 : RuntimeDistinguishable<Vector2>
{
    public DistinguishableVector2()
    {
    }

    public DistinguishableVector2(Vector2 value)
        : base(value)
    {
    }
}
