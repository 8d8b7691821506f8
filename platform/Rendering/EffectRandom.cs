using System.Numerics;

namespace Tetherfall.Platform.Rendering;

/// <summary>
/// The random source of visual effects. It is seeded from the run's seed but kept apart from the game's
/// own random numbers, so that adding a spark somewhere never changes how a level plays.
/// </summary>
internal sealed class EffectRandom
{
    private uint state;

    public EffectRandom(int seed)
    {
        state = (uint)seed * 2654435761u ^ 0x9E3779B9u;
        if (state == 0)
        {
            state = 1;
        }
    }

    /// <summary>0..1 inclusive of 0, exclusive of 1.</summary>
    public float Value()
    {
        var x = state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        state = x;
        return (x >> 8) * (1f / 16777216f);
    }

    public float Range(float min, float max) => min + (max - min) * Value();

    public Vector3 OnUnitSphere()
    {
        var z = Value() * 2f - 1f;
        var a = Value() * MathF.PI * 2f;
        var r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }
}
