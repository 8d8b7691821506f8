using System.Numerics;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Imaging;

namespace Tetherfall.Platform.Rendering;

/// <summary>
/// How a surface looks: colour, an optional main texture with offset and scale, the shader kind and an
/// emission colour for glows. Materials are asset records so that several renderers can share one.
/// </summary>
public sealed class Material : AssetRecord
{
    public Color color = Color.White;
    public ShaderKind shader = ShaderKind.Lit;
    public Color emission = Color.Black;

    /// <summary>Content path of a PNG under content/, or empty.</summary>
    public string mainTexturePath = "";

    public Vector2 mainTextureOffset = Vector2.Zero;
    public Vector2 mainTextureScale = Vector2.One;

    [NotStored]
    public Texture? mainTexture;

    public Color Color
    {
        get => color;
        set => color = value;
    }

    public Texture? MainTexture
    {
        get => mainTexture;
        set => mainTexture = value;
    }

    public Vector2 MainTextureOffset
    {
        get => mainTextureOffset;
        set => mainTextureOffset = value;
    }

    public Vector2 MainTextureScale
    {
        get => mainTextureScale;
        set => mainTextureScale = value;
    }

    public ShaderKind Shader
    {
        get => shader;
        set => shader = value;
    }

    public Color Emission
    {
        get => emission;
        set => emission = value;
    }

    /// <summary>A material made at run time (not shared through content).</summary>
    public static Material Create(Color color, ShaderKind shader = ShaderKind.Lit)
    {
        var m = Create<Material>();
        m.color = color;
        m.shader = shader;
        return m;
    }

    /// <summary>A copy for one renderer, so that changing it leaves the shared one alone.</summary>
    public Material Copy()
    {
        var m = Create<Material>();
        m.Name = Name + " (Instance)";
        m.color = color;
        m.shader = shader;
        m.emission = emission;
        m.mainTexturePath = mainTexturePath;
        m.mainTexture = mainTexture;
        m.mainTextureOffset = mainTextureOffset;
        m.mainTextureScale = mainTextureScale;
        return m;
    }
}
