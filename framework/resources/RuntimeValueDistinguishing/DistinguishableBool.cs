/*
 * Fixes RuntimeDistinguishable to bool; the parameterless constructor leaves the value false.
 */
namespace Zandel.Framework.RuntimeValueDistinguishing;

[Serializable]
public class DistinguishableBool : RuntimeDistinguishable<bool>
{
    public DistinguishableBool()
    {
    }

    public DistinguishableBool(bool value)
        : base(value)
    {
    }
}
