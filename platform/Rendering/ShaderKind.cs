namespace Tetherfall.Platform.Rendering;

/// <summary>How a material is shaded.</summary>
public enum ShaderKind
{
    /// <summary>Directional light plus ambient, flat-shaded look.</summary>
    Lit = 0,

    /// <summary>The colour (times the texture) as it is.</summary>
    Unlit = 1,

    /// <summary>Lit, blended by alpha, drawn after opaque things.</summary>
    Transparent = 2,

    /// <summary>Unlit and blended by alpha (glows, particles).</summary>
    UnlitTransparent = 3,
}
