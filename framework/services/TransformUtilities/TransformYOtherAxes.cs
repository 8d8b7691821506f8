/*
 * Maps X and Z to the pair's X and Y, so (1, 2, 3) is picked as (1, 3).
 */
using System.Numerics;

namespace TransformUtilities;

/// <summary>The X and Z coordinates together.</summary>
public sealed class TransformYOtherAxes : TransformOtherAxes
{
    protected override Vector2 Pick(Vector3 v) => new(v.X, v.Z);

    protected override Vector3 Put(Vector3 v, Vector2 values) => new Vector3(values.X, v.Y, values.Y);
}
