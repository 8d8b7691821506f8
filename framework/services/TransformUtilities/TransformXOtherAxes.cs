/*
 * Maps Y and Z to the pair's X and Y, so (1, 2, 3) is picked as (2, 3).
 */
using System.Numerics;

namespace TransformUtilities;

/// <summary>The Y and Z coordinates together.</summary>
public sealed class TransformXOtherAxes : TransformOtherAxes
{
    protected override Vector2 Pick(Vector3 v) => new(v.Y, v.Z);

    protected override Vector3 Put(Vector3 v, Vector2 values) => new Vector3(v.X, values.X, values.Y);
}
