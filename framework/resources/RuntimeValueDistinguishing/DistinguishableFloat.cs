/*
 * Fixes RuntimeDistinguishable to float; the parameterless constructor leaves the value at 0.
 */
namespace Zandel.Framework.RuntimeValueDistinguishing;

[Serializable]
public class DistinguishableFloat : RuntimeDistinguishable<float>
{
    public DistinguishableFloat()
    {
    }

    public DistinguishableFloat(float value)
        : base(value)
    {
    }
}
