using System.Numerics;
using Tetherfall.Platform.Core;

namespace Tetherfall.Platform.Rendering;

/// <summary>
/// The sun: a directional light shining along its transform's forward direction, plus the ambient
/// colour that fills the shadowed sides. The lit shader uses the first live light.
/// </summary>
public sealed class Light : Behaviour
{
    public Color color = new(1f, 0.96f, 0.88f);
    public float intensity = 1f;
    public Color ambientColor = new(0.42f, 0.46f, 0.55f);

    /// <summary>A soft light from the side away from this one (sky and water bounce), so shaded faces keep their colour.</summary>
    public Color fillColor = new(0.75f, 0.82f, 1f);

    public float fillIntensity = 0.35f;

    public Color Color
    {
        get => color;
        set => color = value;
    }

    public float Intensity
    {
        get => intensity;
        set => intensity = value;
    }

    /// <summary>Direction the light travels, in world space.</summary>
    public Vector3 Direction => Transform.Forward;

    protected internal override void OnEnable() => RenderWorld.Current.Lights.Add(this);

    protected internal override void OnDisable() => RenderWorld.Current.Lights.Remove(this);
}
