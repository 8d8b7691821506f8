/*
 * Fixes RuntimeDistinguishable to the System.Numerics Vector3; the parameterless constructor
 * leaves the zero vector.
 */
using System.Numerics;

namespace Zandel.Framework.RuntimeValueDistinguishing;

[Serializable]
public class DistinguishableVector3 : RuntimeDistinguishable<Vector3>
{
    public DistinguishableVector3()
    {
    }

    public DistinguishableVector3(Vector3 value)
        : base(value)
    {
    }
}
