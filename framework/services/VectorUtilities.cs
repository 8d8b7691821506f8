using System.Numerics;

namespace Zandel.Framework;

public static class VectorUtilities
{
    /// <summary>A unit vector perpendicular to <paramref name="v"/> that does not point down; zero for a vertical vector.</summary>
    public static Vector3 GetUpwardPrependicular(Vector3 v)
    {
        if (v.Y == 0f)
        {
            return Vector3.UnitY;
        }

        if (v.Z != 0f && v.X == 0f)
        {
            return Vector3.Normalize(new Vector3(0f, MathF.Abs(v.Z), -MathF.Sign(v.Z) * v.Y));
        }

        if (v.Z != 0f)
        {
            return Vector3.Normalize(new Vector3(-v.X * v.Y, v.X * v.X + v.Z * v.Z, -v.Z * v.Y));
        }

        if (v.X != 0f)
        {
            return Vector3.Normalize(new Vector3(-MathF.Sign(v.X) * v.Y, MathF.Abs(v.X), 0f));
        }

        return Vector3.Zero;
    }
}
