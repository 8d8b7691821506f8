using System.Numerics;

namespace Tetherfall.Platform.Core;

/// <summary>
/// The seedable random source. Integer ranges exclude the top; float ranges include it.
/// </summary>
public sealed class GameRandom
{
    private Random random;

    public GameRandom(int seed)
    {
        random = new Random(seed);
        Seed = seed;
    }

    public int Seed { get; private set; }

    public void Reseed(int seed)
    {
        random = new Random(seed);
        Seed = seed;
    }

    /// <summary>An integer in [min, max); min when max &lt;= min.</summary>
    public int Range(int min, int maxExclusive) => maxExclusive <= min ? min : random.Next(min, maxExclusive);

    /// <summary>A float in [min, max], both ends included.</summary>
    public float Range(float min, float maxInclusive)
    {
        if (maxInclusive < min)
        {
            (min, maxInclusive) = (maxInclusive, min);
        }

        // 24 random bits over 2^24 - 1 steps so that both ends can come out.
        var u = random.Next(0, 1 << 24) / (float)((1 << 24) - 1);
        return min + (maxInclusive - min) * u;
    }

    /// <summary>A float in [0, 1].</summary>
    public float Value => Range(0f, 1f);

    public Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                var v = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f)
                {
                    return v;
                }
            }
        }
    }

    public Vector3 OnUnitSphere
    {
        get
        {
            while (true)
            {
                var v = InsideUnitSphere;
                var l = v.LengthSquared();
                if (l > 1e-6f)
                {
                    return v / MathF.Sqrt(l);
                }
            }
        }
    }

    public Vector2 InsideUnitCircle
    {
        get
        {
            while (true)
            {
                var v = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f)
                {
                    return v;
                }
            }
        }
    }
}
