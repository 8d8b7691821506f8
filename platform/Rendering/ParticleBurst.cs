using Tetherfall.Platform.Core;

namespace Tetherfall.Platform.Rendering;

/// <summary>A number of particles emitted at once, at a time of the system's cycle, possibly repeated.</summary>
[StoredType]
public struct ParticleBurst
{
    public float time;
    public int count;

    /// <summary>How many times the burst fires in one cycle; 0 repeats for the whole cycle.</summary>
    public int cycles;
    public float interval;

    /// <summary>A burst written in content without "cycles" fires once, as one made in code does.</summary>
    public ParticleBurst()
        : this(0f, 0)
    {
    }

    public ParticleBurst(float time, int count, int cycles = 1, float interval = 0.01f)
    {
        this.time = time;
        this.count = count;
        this.cycles = cycles;
        this.interval = interval;
    }
}
