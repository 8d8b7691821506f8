using Tetherfall.Platform.Core;

namespace Slicing;

/// <summary>On a diamond's model: the colours its blade glows and trails in.</summary>
public sealed class LaserData : Component
{
    [Stored] private ColorData m_GlowColor = new();
    [Stored] private ColorData m_TrailColor = new();

    public ColorData GlowColor
    {
        get => m_GlowColor;
        set => m_GlowColor = value;
    }

    public ColorData TrailColor
    {
        get => m_TrailColor;
        set => m_TrailColor = value;
    }
}
