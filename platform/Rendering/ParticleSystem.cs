using System.Numerics;
using Tetherfall.Platform.Core;

namespace Tetherfall.Platform.Rendering;

/// <summary>
/// Emits particles by a rate and in bursts over a cycle of <see cref="duration"/> seconds, moves them by
/// speed, gravity and drag, colours and sizes them over their lifetime, and lets them die at the end of
/// it. The simulation runs in game time (or real time) whether or not a window draws it; the window
/// draws each particle as a camera-facing quad. Particles live in a fixed array: nothing is allocated
/// while the system runs.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    public const float Gravity = 9.81f;

    // Main settings.
    public float duration = 5f;
    public bool looping = true;
    public bool playOnAwake = true;
    public float startDelay;

    /// <summary>Ranges are (min, max); each new particle draws a value between them.</summary>
    public Vector2 startLifetime = new(1f, 1f);
    public Vector2 startSpeed = new(5f, 5f);
    public Vector2 startSize = new(1f, 1f);

    /// <summary>Degrees, about the view axis.</summary>
    public Vector2 startRotation = Vector2.Zero;
    public Vector2 rotationSpeed = Vector2.Zero;
    public ParticleColor startColor = new(Color.White);
    public float gravityModifier;

    /// <summary>Share of speed lost per second.</summary>
    public float drag;

    /// <summary>Particles stay where they were born when the emitter moves (trails behind a projectile).</summary>
    public bool worldSpace;
    public bool useUnscaledTime;
    public int maxParticles = 1000;

    // Emission.
    public bool emissionEnabled = true;
    public float rateOverTime = 10f;
    public List<ParticleBurst> bursts = new();

    // Shape.
    public ParticleShape shape = ParticleShape.Cone;
    public float radius = 1f;

    /// <summary>Cone half angle in degrees.</summary>
    public float angle = 25f;
    public Vector3 boxSize = Vector3.One;

    // Over the lifetime.
    public bool colorOverLifetimeEnabled;
    public ParticleColor colorOverLifetime = new(Color.White);
    public bool sizeOverLifetimeEnabled;

    /// <summary>Size factor at birth and at death, blended linearly.</summary>
    public Vector2 sizeOverLifetime = new(1f, 0f);

    // Drawing.
    public Material? material;

    /// <summary>Adds light instead of covering (sparks, glows).</summary>
    public bool additive;

    private Particle[] particles = Array.Empty<Particle>();
    private int count;
    private int[] burstFired = Array.Empty<int>();
    private List<ParticleSystem>? family;
    private State state = State.Stopped;
    private bool emitting;
    private float time;
    private float delayLeft;

    // The delay is read when the first step runs, so that settings made right after adding the system count.
    private bool delayPending;
    private float emitCarry;

    private enum State
    {
        Stopped,
        Playing,
        Paused,
    }

    public ParticleColor StartColor
    {
        get => startColor;
        set => startColor = value;
    }

    public bool ColorOverLifetimeEnabled
    {
        get => colorOverLifetimeEnabled;
        set => colorOverLifetimeEnabled = value;
    }

    public ParticleColor ColorOverLifetime
    {
        get => colorOverLifetime;
        set => colorOverLifetime = value;
    }

    public bool EmissionEnabled
    {
        get => emissionEnabled;
        set => emissionEnabled = value;
    }

    public float RateOverTime
    {
        get => rateOverTime;
        set => rateOverTime = value;
    }

    /// <summary>Playing: emitting, or a finished cycle whose particles still live. False once stopped or paused.</summary>
    public bool IsPlaying => state == State.Playing;

    public bool IsPaused => state == State.Paused;

    public bool IsStopped => state == State.Stopped && count == 0;

    public bool IsEmitting => state == State.Playing && emitting;

    public int ParticleCount => count;

    /// <summary>Seconds into the current cycle.</summary>
    public float Time => time;

    public ReadOnlySpan<Particle> Particles => new(particles, 0, count);

    /// <summary>Still has particles or will make more (this system only).</summary>
    public bool IsAlive() => count > 0 || IsEmitting;

    public void Play(bool withChildren = true)
    {
        foreach (var p in Family(withChildren))
        {
            p.PlaySelf();
        }
    }

    /// <summary>
    /// Makes the particle store now rather than at the first play, so that objects kept in a pool play
    /// without making garbage.
    /// </summary>
    public void Reserve() => EnsureCapacity();

    public void Stop(bool withChildren = true, ParticleStopBehavior behavior = ParticleStopBehavior.StopEmitting)
    {
        foreach (var p in Family(withChildren))
        {
            p.StopSelf(behavior);
        }
    }

    public void Pause(bool withChildren = true)
    {
        foreach (var p in Family(withChildren))
        {
            p.PauseSelf();
        }
    }

    public void Clear(bool withChildren = true)
    {
        foreach (var p in Family(withChildren))
        {
            p.count = 0;
        }
    }

    /// <summary>Emits particles now, playing or not.</summary>
    public void Emit(int n)
    {
        EnsureCapacity();
        var toWorld = worldSpace ? Transform.LocalToWorldMatrix : Matrix4x4.Identity;
        var rng = RenderWorld.Current.Random;
        for (var i = 0; i < n && Room(); i++)
        {
            Spawn(ref particles[count++], rng, toWorld);
        }
    }

    /// <summary>The colour of a particle now.</summary>
    public Color ColorOf(in Particle p)
    {
        var c = p.StartColor;
        if (colorOverLifetimeEnabled)
        {
            c *= colorOverLifetime.Evaluate(p.NormalizedAge, p.Random);
        }

        return c;
    }

    /// <summary>The size of a particle now.</summary>
    public float SizeOf(in Particle p)
        => sizeOverLifetimeEnabled ? p.StartSize * GameMath.LerpUnclamped(sizeOverLifetime.X, sizeOverLifetime.Y, p.NormalizedAge) : p.StartSize;

    /// <summary>Advances the system by <paramref name="dt"/> seconds (the engine calls this every frame).</summary>
    public void Simulate(float dt)
    {
        if (state == State.Paused || dt <= 0f)
        {
            return;
        }

        if (state == State.Playing)
        {
            Advance(dt);
        }

        var gravity = new Vector3(0f, -Gravity * gravityModifier, 0f);
        if (!worldSpace && gravityModifier != 0f)
        {
            gravity = Vector3.TransformNormal(gravity, Transform.WorldToLocalMatrix);
        }

        var keep = MathF.Max(0f, 1f - drag * dt);
        var i = 0;
        while (i < count)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[--count];
                continue;
            }

            p.Velocity = (p.Velocity + gravity * dt) * keep;
            p.Position += p.Velocity * dt;
            p.Rotation += p.AngularVelocity * dt;
            i++;
        }

        if (state == State.Playing && !emitting && count == 0)
        {
            state = State.Stopped;
        }
    }

    protected internal override void OnEnable()
    {
        RenderWorld.Current.ParticleSystems.Add(this);
        if (playOnAwake && state != State.Playing)
        {
            PlaySelf();
        }
    }

    protected internal override void OnDisable() => RenderWorld.Current.ParticleSystems.Remove(this);

    protected internal override void Update()
    {
        var t = Engine.Current.Time;
        Simulate(useUnscaledTime ? t.UnscaledDeltaTime : t.DeltaTime);
    }

    // This system alone, or with every system below it; the list is kept so that playing a pooled effect makes no garbage.
    private List<ParticleSystem> Family(bool withChildren)
    {
        family ??= new List<ParticleSystem>();
        if (withChildren)
        {
            SceneObject.GetComponentsInChildren(true, family);
        }
        else
        {
            family.Clear();
            family.Add(this);
        }

        return family;
    }

    private void PlaySelf()
    {
        if (state == State.Paused)
        {
            state = State.Playing;
            return;
        }

        if (state == State.Playing && emitting)
        {
            return;
        }

        state = State.Playing;
        emitting = true;
        time = 0f;
        emitCarry = 0f;
        delayPending = true;
        EnsureCapacity();
        Array.Clear(burstFired);
    }

    private void StopSelf(ParticleStopBehavior behavior)
    {
        state = State.Stopped;
        emitting = false;
        if (behavior == ParticleStopBehavior.StopEmittingAndClear)
        {
            count = 0;
        }
    }

    private void PauseSelf()
    {
        if (state == State.Playing)
        {
            state = State.Paused;
        }
    }

    private void EnsureCapacity()
    {
        var cap = Math.Max(1, maxParticles);
        if (particles.Length > cap)
        {
            Array.Resize(ref particles, cap);
            count = Math.Min(count, cap);
        }

        if (burstFired.Length != bursts.Count)
        {
            burstFired = new int[bursts.Count];
        }
    }

    /// <summary>
    /// Makes room for one more particle if the cap allows. The store grows as particles are made rather
    /// than at the cap from the start: a level holds many effects that never fill theirs.
    /// </summary>
    private bool Room()
    {
        if (count < particles.Length)
        {
            return true;
        }

        var cap = Math.Max(1, maxParticles);
        if (particles.Length >= cap)
        {
            return false;
        }

        Array.Resize(ref particles, Math.Min(cap, Math.Max(16, particles.Length * 2)));
        return true;
    }

    private void Advance(float dt)
    {
        if (!emitting)
        {
            return;
        }

        if (delayPending)
        {
            delayPending = false;
            delayLeft = startDelay;
        }

        if (delayLeft > 0f)
        {
            delayLeft -= dt;
            if (delayLeft > 0f)
            {
                return;
            }

            dt = -delayLeft;
        }

        EnsureCapacity();
        var rng = RenderWorld.Current.Random;
        var toWorld = worldSpace ? Transform.LocalToWorldMatrix : Matrix4x4.Identity;
        var cycle = MathF.Max(duration, 1e-3f);

        // Walk the cycle in pieces so that a frame that crosses the cycle's end fires both sides.
        var guard = 0;
        while (dt > 0f && guard++ < 16)
        {
            var step = MathF.Min(dt, cycle - time);
            time += step;
            dt -= step;
            if (emissionEnabled)
            {
                emitCarry += rateOverTime * step;
                var whole = (int)emitCarry;
                emitCarry -= whole;
                for (var i = 0; i < whole && Room(); i++)
                {
                    Spawn(ref particles[count++], rng, toWorld);
                }

                for (var b = 0; b < bursts.Count; b++)
                {
                    var burst = bursts[b];
                    while ((burst.cycles <= 0 || burstFired[b] < burst.cycles) && burst.time + burstFired[b] * MathF.Max(burst.interval, 1e-3f) <= time)
                    {
                        burstFired[b]++;
                        for (var i = 0; i < burst.count && Room(); i++)
                        {
                            Spawn(ref particles[count++], rng, toWorld);
                        }
                    }
                }
            }

            if (time >= cycle)
            {
                if (!looping)
                {
                    emitting = false;
                    return;
                }

                time = 0f;
                Array.Clear(burstFired);
            }
        }
    }

    private void Spawn(ref Particle p, EffectRandom rng, Matrix4x4 toWorld)
    {
        Vector3 pos;
        Vector3 dir;
        switch (shape)
        {
            case ParticleShape.Sphere:
            case ParticleShape.Hemisphere:
                dir = rng.OnUnitSphere();
                if (shape == ParticleShape.Hemisphere && dir.Y < 0)
                {
                    dir.Y = -dir.Y;
                }

                pos = dir * radius * MathF.Cbrt(rng.Value());
                break;
            case ParticleShape.Cone:
                {
                    var a = rng.Value() * MathF.PI * 2f;
                    var r = MathF.Sqrt(rng.Value());
                    var ring = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
                    pos = ring * r * radius;
                    var spread = MathF.Tan(Math.Clamp(angle, 0f, 89f) * GameMath.Deg2Rad);
                    dir = Vector3.Normalize(Vector3.UnitZ + ring * r * spread);
                    break;
                }

            case ParticleShape.Box:
                pos = new Vector3(rng.Range(-0.5f, 0.5f) * boxSize.X, rng.Range(-0.5f, 0.5f) * boxSize.Y, rng.Range(-0.5f, 0.5f) * boxSize.Z);
                dir = Vector3.UnitZ;
                break;
            default:
                pos = Vector3.Zero;
                dir = rng.OnUnitSphere();
                break;
        }

        var velocity = dir * rng.Range(startSpeed.X, startSpeed.Y);
        if (worldSpace)
        {
            pos = Vector3.Transform(pos, toWorld);
            velocity = Vector3.TransformNormal(velocity, toWorld);
        }

        p.Position = pos;
        p.Velocity = velocity;
        p.Age = 0f;
        p.Lifetime = MathF.Max(1e-3f, rng.Range(startLifetime.X, startLifetime.Y));
        p.StartSize = rng.Range(startSize.X, startSize.Y);
        p.Rotation = rng.Range(startRotation.X, startRotation.Y) * GameMath.Deg2Rad;
        p.AngularVelocity = rng.Range(rotationSpeed.X, rotationSpeed.Y) * GameMath.Deg2Rad;
        p.Random = rng.Value();
        p.StartColor = startColor.EvaluateAtBirth(p.Random, rng.Value());
    }
}
