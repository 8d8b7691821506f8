using Tetherfall.Platform.Core;

/// <summary>Particle effect templates that the game manager places by index.</summary>
public sealed class Particles : AssetRecord
{
    public SceneObject[] prt = Array.Empty<SceneObject>();
}
