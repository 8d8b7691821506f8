/*
 * Maps X and Y straight to the pair, so (1, 2, 3) is picked as (1, 2).
 */
using System.Numerics;

namespace TransformUtilities;

/// <summary>The X and Y coordinates together.</summary>
public sealed class TransformZOtherAxes : TransformOtherAxes
{
    protected override Vector2 Pick(Vector3 v) => new(v.X, v.Y);

    protected override Vector3 Put(Vector3 v, Vector2 values) => new Vector3(values.X, values.Y, v.Z);
}
