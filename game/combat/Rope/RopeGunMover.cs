using Tetherfall.Platform.Content;
using System.Numerics;
using Data;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Physics;
using Tetherfall.Platform.Rendering;

/// <summary>
/// A pooled rope projectile: launched from rest at the muzzle, it speeds up along its forward axis, wears
/// one of the player's ropes, shows the particles of its power and goes back to the pool after two seconds.
/// </summary>
public sealed class RopeGunMover : Behaviour, IContentValidator
{
    private const float LifeTime = 2f;

    /// <summary>Forward acceleration, units per second squared.</summary>
    public float speed = 90f;

    public Renderer[] RopeRenderer = Array.Empty<Renderer>();

    public SceneObject? SuperPowerParicle;

    public SceneObject? exlplosionParticle;

    public RopeList? ropeList;

    public Rope? rope;

    public ParticleSystem[] ropeMoveParticles = Array.Empty<ParticleSystem>();

    [NotStored]
    public Rigidbody? rb;

    [NotStored]
    public Transform? MyTransform;

    [NotStored]
    public Material? ropeMaterial;

    /// <summary>Still set when the lifetime runs out: the projectile then leaves by itself.</summary>
    [NotStored]
    public bool dis;

    [NotStored]
    private bool _stop;

    // Counted down in the frame rather than by a routine, so that a launch makes no garbage.
    [NotStored]
    private float lifeLeft;

    [NotStored]
    private bool lifeRunning;

    public Rope? AttachedRope => rope;

    public bool Stopped => _stop;

    public void Initialize(Rope.PowerMode ropePower, float forcePower)
    {
        rb = GetComponent<Rigidbody>();
        MyTransform = Transform;
        if (rope is not null)
        {
            rope.powerMode = ropePower;
            rope.ForcePower = forcePower;
        }

        if (rb is not null)
        {
            rb.Velocity = Vector3.Zero;
            rb.AngularVelocity = Vector3.Zero;
        }

        _stop = false;
        dis = true;

        ChooseLook();
        SceneObject.SetActive(true);
        ClearTrails();

        var colour = ropeMaterial?.Color ?? Color.White;
        switch (ropePower)
        {
            case Rope.PowerMode.Normal:
                SuperPowerParicle?.SetActive(false);
                exlplosionParticle?.SetActive(false);
                SetTrailParticles(true, colour);
                break;
            case Rope.PowerMode.Lightning:
                SuperPowerParicle?.SetActive(true);
                exlplosionParticle?.SetActive(false);
                SetTrailParticles(false, colour);
                break;
            case Rope.PowerMode.Explosion:
                SuperPowerParicle?.SetActive(false);
                exlplosionParticle?.SetActive(true);
                SetTrailParticles(false, colour);
                break;

            // A burst rope keeps whatever the pooled object showed last.
        }

        lifeLeft = LifeTime;
        lifeRunning = true;
    }

    /// <summary>The forward push ends but the rope flies on with what speed it has (it struck something).</summary>
    public void EndThrust() => _stop = true;

    public void stop()
    {
        _stop = true;
        if (rb is not null)
        {
            rb.Velocity = Vector3.Zero;
        }
    }

    public void Des() => SceneObject.SetActive(false);

    /// <summary>Kept for the body parts that call it; a rope holds on to nothing.</summary>
    public void Attach(Transform prnt, Joint joint, Transform root, Transform head)
    {
    }

    protected override void OnDisable() => lifeRunning = false;

    protected override void Update()
    {
        if (!lifeRunning)
        {
            return;
        }

        lifeLeft -= Time.DeltaTime;
        if (lifeLeft > 0f)
        {
            return;
        }

        lifeRunning = false;
        if (dis)
        {
            Des();
        }
    }

    protected override void FixedUpdate()
    {
        if (_stop || rb is null)
        {
            return;
        }

        rb.Velocity += Transform.Forward * (speed * Time.FixedDeltaTime);
    }

    private void ChooseLook()
    {
        if (ropeList is null)
        {
            return;
        }

        var owned = ropeList.BoughtItemIndices;
        if (owned.Count == 0)
        {
            return;
        }

        ropeMaterial = ropeList.GetItem(owned[Rng.Range(0, owned.Count)]);
        for (var i = 0; i < RopeRenderer.Length; i++)
        {
            if (RopeRenderer[i] is { } r)
            {
                r.SharedMaterial = ropeMaterial;
            }
        }
    }

    private void SetTrailParticles(bool on, Color colour)
    {
        for (var i = 0; i < ropeMoveParticles.Length; i++)
        {
            var p = ropeMoveParticles[i];
            if (p is null)
            {
                continue;
            }

            p.SceneObject.SetActive(on);
            p.StartColor = new ParticleColor(colour);

            // Each system in the list is played on its own: asking for children would gather them anew.
            p.Play(false);
        }
    }

    // A pooled trail would otherwise draw a streak from where the last flight ended to the muzzle.
    private void ClearTrails()
    {
        for (var i = 0; i < RopeRenderer.Length; i++)
        {
            if (RopeRenderer[i] is TrailRenderer trail)
            {
                trail.Clear();
                trail.startColor = ropeMaterial?.Color ?? trail.startColor;
            }
        }
    }

    public void ValidateContent(ContentValidation validation)
    {
        if (rope is null)
        {
            validation.Error("the rope model (a Rope) is missing", ".rope");
        }

        if (ropeList is null)
        {
            validation.Error("the rope list is missing", ".ropeList");
        }
    }
}
