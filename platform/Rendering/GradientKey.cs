using Tetherfall.Platform.Core;

namespace Tetherfall.Platform.Rendering;

/// <summary>One colour of a gradient at a time between 0 and 1.</summary>
[StoredType]
public struct GradientKey
{
    public float time;
    public Color color;

    public GradientKey(float time, Color color)
    {
        this.time = time;
        this.color = color;
    }
}
