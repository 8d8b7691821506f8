using Tetherfall.Platform.Core;

namespace Tetherfall.Platform.Rendering;

/// <summary>
/// The live cameras, lights and renderers of one engine. Components join it when they become live and
/// leave when they stop, so drawing and camera look-ups never search the scene tree.
/// </summary>
public sealed class RenderWorld
{
    public List<Camera> Cameras { get; } = new();

    public List<Light> Lights { get; } = new();

    public List<Renderer> Renderers { get; } = new();

    public List<ParticleSystem> ParticleSystems { get; } = new();

    public List<VirtualCamera> VirtualCameras { get; } = new();

    /// <summary>The registry of the current engine, made on first use.</summary>
    public static RenderWorld Current => For(Engine.Current);

    /// <summary>The render state of an engine, made on first use.</summary>
    public static RenderWorld For(Engine engine) => engine.Service(static e => new RenderWorld { Random = new EffectRandom(e.Options.Seed) });

    internal EffectRandom Random { get; private init; } = new(1);

    /// <summary>The first live directional light, if any.</summary>
    public Light? MainLight => Lights.Count > 0 ? Lights[0] : null;
}
