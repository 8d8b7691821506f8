/*
 * Fixes RuntimeDistinguishable to int; the parameterless constructor leaves the value at 0.
 */
namespace Zandel.Framework.RuntimeValueDistinguishing;

[Serializable]
public class DistinguishableInt : RuntimeDistinguishable<int>
{
    public DistinguishableInt()
    {
    }

    public DistinguishableInt(int value)
        : base(value)
    {
    }
}
