/*
 * Fixes RuntimeDistinguishable to Quaternion; the parameterless constructor leaves all components
 * zero, not the identity rotation.
 */
using System.Numerics;

namespace Zandel.Framework.RuntimeValueDistinguishing;

[Serializable]
public class DistinguishableQuaternion : RuntimeDistinguishable<Quaternion>
{
    public DistinguishableQuaternion()
    {
    }

    public DistinguishableQuaternion(Quaternion value)
        : base(value)
    {
    }
}
