using Tetherfall.Platform.Rendering;

namespace Tetherfall.Platform.Interface;

/// <summary>
/// Draws the particle system on the same interface element in the interface, in the interface's own
/// order (over the panel it belongs to, under what is drawn later). The system simulates as it does in
/// the world; its positions, speeds and sizes are in the canvas's units (reference pixels), about the
/// element's pivot. The world's renderer leaves particle systems on interface elements alone.
/// </summary>
public sealed class InterfaceParticles : Graphic
{
    /// <summary>The particle system drawn (the one on this element).</summary>
    public ParticleSystem? System => SceneObject.GetComponent<ParticleSystem>();
}
