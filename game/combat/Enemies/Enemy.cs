using System.Collections;
using System.Numerics;
using Tetherfall.Platform.Animation;
using Tetherfall.Platform.Audio;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Diagnostics;
using Tetherfall.Platform.Physics;
using Tetherfall.Platform.Rendering;

/// <summary>
/// An enemy of the path: it belongs to one waypoint, registers there shortly after it starts and reports
/// its death once to the game manager and to the player movement, however often it is killed.
/// Its body is a jointed ragdoll that holds its standing pose until something strikes it hard: then it
/// goes limp and the blow (a rope, a blast, a flying crate) throws it, off its ledge with luck.
/// </summary>
public partial class Enemy : Behaviour, IStandsOnGround
{
    public EnemyData? _enemyData;

    public int _PositionIndex;

    public AudioSource? audioSource;

    [NotStored]
    public Rigidbody[] rb = Array.Empty<Rigidbody>();

    public float m_KinematicDeadPartsDelay = 6f;

    public float m_DestroyBodyDelay = 7f;

    public Material? m_DeadMaterial;

    /// <summary>How fast something must strike a standing enemy to bring it down, units per second.</summary>
    public float m_KnockSpeed = 3f;

    [NotStored]
    public bool _barrelImpact;

    private bool m_IsDead;

    [NotStored]
    private bool m_IsDown;

    /// <summary>The layer the ragdoll's parts live on, so the footing probe sees past them.</summary>
    public const int PartsLayer = 9;

    private const float FootingInterval = 0.1f;

    // Counted down in the frame so that standing enemies make no garbage.
    [NotStored]
    private float footingCheckIn;

    // Each part's pose in the enemy's own space, held while it stands.
    [NotStored]
    private Vector3[] restPositions = Array.Empty<Vector3>();

    [NotStored]
    private Quaternion[] restRotations = Array.Empty<Quaternion>();

    public event Action<Enemy>? OnDeath;

    public bool IsDead => m_IsDead;

    /// <summary>The enemy has been knocked off its feet and is a limp ragdoll (dead or not).</summary>
    public bool IsDown => m_IsDown;

    public event Action<Enemy>? OnKnockedDown;

    [NotStored]
    private Face? face;

    protected override void OnCreate()
    {
        face = GetComponentInChildren<Face>(true);
        rb = GetComponentsInChildren<Rigidbody>(true);
        restPositions = new Vector3[rb.Length];
        restRotations = new Quaternion[rb.Length];
        var inverse = Quaternion.Inverse(Transform.Rotation);
        for (var i = 0; i < rb.Length; i++)
        {
            var t = rb[i].Transform;
            restPositions[i] = Transform.InverseTransformPoint(t.Position);
            restRotations[i] = inverse * t.Rotation;
        }
    }

    // A standing enemy whose parts were made dynamic (a chaser) keeps its pose by steering each part to
    // where it belongs, so it still moves as one and pushes what it runs into.
    protected override void FixedUpdate()
    {
        if (m_IsDown)
        {
            return;
        }

        var dt = Time.FixedDeltaTime;
        var root = Transform;
        var rot = root.Rotation;
        for (var i = 0; i < rb.Length; i++)
        {
            var body = rb[i];
            if (!body.Alive() || body.IsKinematic || !body.SceneObject.ActiveInHierarchy)
            {
                continue;
            }

            var t = body.Transform;
            body.Velocity = (root.TransformPoint(restPositions[i]) - t.Position) / dt;
            var dq = Quaternion.Normalize(rot * restRotations[i] * Quaternion.Inverse(t.Rotation));
            if (dq.W < 0f)
            {
                dq = -dq;
            }

            var axis = new Vector3(dq.X, dq.Y, dq.Z);
            var sin = axis.Length();
            body.AngularVelocity = sin > 1e-6f ? axis / sin * (2f * MathF.Atan2(sin, dq.W) / dt) : Vector3.Zero;
        }
    }

    protected override void Start()
    {
        footingCheckIn = FootingInterval * Rng.Range(0.2f, 1f);
        face?.SetExpression(Face.Expression.Anger);
        StartRoutine(Register());
    }

    // A standing enemy whose footing goes (a trapdoor opens, it runs off an edge) falls; a limp one
    // thrown out of the level (past the fall zone's sides, or through it) has fallen.
    protected override void Update()
    {
        if (m_IsDead)
        {
            return;
        }

        footingCheckIn -= Time.DeltaTime;
        if (footingCheckIn > 0f)
        {
            return;
        }

        footingCheckIn = FootingInterval;
        if (m_IsDown)
        {
            if (FallZones.Current.HasLeft(BodyPosition))
            {
                Log.Info("Enemy {0} was thrown out of the level and counts as fallen", Name);
                Die(true, "thrown out of the level");
            }
        }
        else if (!HasFooting())
        {
            KnockDown("lost its footing");
        }
    }

    /// <summary>Where the enemy's body (the part the player faces) is now.</summary>
    public Vector3 BodyPosition => (Transform.ChildCount > 1 ? Transform.GetChild(1) : Transform).Position;

    /// <summary>Whether there is ground (anything solid but the enemy's own parts) just under its feet.</summary>
    public bool HasFooting()
        => Physics.Raycast(Feet + new Vector3(0f, 0.3f, 0f), -Vector3.UnitY, 0.6f, ~(1 << PartsLayer), QueryTriggerInteraction.Ignore);

    /// <summary>The enemy's root stands at its feet.</summary>
    public Vector3 Feet => Transform.Position;

    protected override void OnDestroy() => OnDeath?.Invoke(this);

    // Levels open paused, so this happens only once play has begun.
    private IEnumerator Register()
    {
        yield return new WaitForSeconds(0.1f);
        if (PlayerMovement.Instance.Alive())
        {
            PlayerMovement.Instance.InitDic(_PositionIndex);
        }
    }

    /// <summary>What first brought the enemy off its feet ("rope", "blast", "lost its footing"...); null while it stands.</summary>
    public string? KnockedDownBy { get; private set; }

    /// <summary>How its death came ("fell into the fall zone", "thrown out of the level", "strong blast", "cut"...); null while it lives.</summary>
    public string? DiedBy { get; private set; }

    public void StartDying() => Die(true);

    public void FallDown() => Die(true);

    /// <summary>The death as a routine: the enemy dies at once, and the routine ends a frame later.</summary>
    public virtual IEnumerator Dead(bool coinable)
    {
        if (m_IsDead)
        {
            yield break;
        }

        DieNow(coinable);
        yield return null;
    }

    /// <summary>
    /// Kills the enemy now, as starting <see cref="Dead"/> would, without making a routine: kills come
    /// every few frames in a level and must make no garbage. Enemies that change their death do it in
    /// <see cref="OnDying"/>. A switched-off enemy cannot die this way.
    /// </summary>
    public void Die(bool coinable, string cause)
    {
        if (!m_IsDead)
        {
            DiedBy ??= cause;
        }

        Die(coinable);
    }

    /// <summary>Records how the coming death comes, for a death that goes through <see cref="Dead"/>.</summary>
    protected void DyingBy(string cause) => DiedBy ??= cause;

    public void Die(bool coinable)
    {
        if (m_IsDead)
        {
            return;
        }

        if (!IsActiveAndEnabled)
        {
            // Let the routine refuse it, with its warning.
            StartRoutine(Dead(coinable));
            return;
        }

        try
        {
            DieNow(coinable);
        }
        catch (Exception e)
        {
            // A failing death is reported and play goes on, as it would inside a routine.
            Log.Exception(e);
        }
    }

    /// <summary>Called once, just before the enemy is marked dead.</summary>
    protected virtual void OnDying(bool coinable)
    {
    }

    private void DieNow(bool coinable)
    {
        if (m_IsDead)
        {
            return;
        }

        OnDying(coinable);
        m_IsDead = true;
        DiedBy ??= "killed";
        KnockDown("death");
        face?.SetExpression(Face.Expression.Sadness);
        OnDeath?.Invoke(this);
        EnemyDeaths.Current.Raise(this);
        if (GameManager.instance.Alive() && _enemyData is not null)
        {
            GameManager.instance.KillOneEnemy(_enemyData.EnemyID);
        }

        if (PlayerMovement.Instance.Alive())
        {
            PlayerMovement.Instance.AutoRunThis(_PositionIndex);
        }
    }

    /// <summary>
    /// Brings the enemy off its feet: the chase and the animation stop and every part goes limp, so
    /// whatever struck it now throws it. Happens once; a dead enemy is always down.
    /// </summary>
    public void KnockDown() => KnockDown("a blow");

    /// <summary>Brings the enemy down as <see cref="KnockDown()"/> does, noting what did it.</summary>
    public void KnockDown(string cause)
    {
        if (m_IsDown)
        {
            return;
        }

        KnockedDownBy = cause;
        m_IsDown = true;
        if (GetComponent<FollowPlayer>() is { } chase)
        {
            chase.follow = false;
            chase.Enabled = false;
        }

        if (GetComponent<Animator>() is { } animator)
        {
            animator.Enabled = false;
        }

        for (var i = 0; i < rb.Length; i++)
        {
            var body = rb[i];
            if (body.Alive())
            {
                body.IsKinematic = false;
                body.Velocity = Vector3.Zero;
                body.AngularVelocity = Vector3.Zero;
                body.WakeUp();
            }
        }

        face?.SetExpression(m_IsDead ? Face.Expression.Sadness : Face.Expression.Fear);
        OnKnockedDown?.Invoke(this);
    }

    /// <summary>One of the enemy's parts was struck: a rope always brings it down and pushes it, anything else only when it comes fast enough.</summary>
    public void Struck(Rigidbody part, Collision collision)
    {
        if (collision.Collider.GetComponentInParent<RopeGunMover>() is { AttachedRope: { } rope } mover)
        {
            if (ReferenceEquals(part.SceneObject, SceneObject))
            {
                return;
            }

            // The rope hands its blow over once; it must not keep driving a body across the level.
            var wasDown = m_IsDown;
            KnockDown("rope");
            if (!mover.Stopped)
            {
                rope.PushEnemy(this, mover.Transform.Forward);
                mover.EndThrust();
            }

            if (!wasDown && !m_IsDead)
            {
                HitSfx(1);
            }

            return;
        }

        // The ground and walls never strike: a chaser running over a seam must not trip.
        if (!m_IsDown && collision.Rigidbody is not null && collision.RelativeVelocity.LengthSquared() >= m_KnockSpeed * m_KnockSpeed)
        {
            KnockDown($"struck by {collision.Rigidbody.SceneObject.Name}");
        }
    }

    public void BarrelImpact()
    {
        if (_barrelImpact)
        {
            return;
        }

        _barrelImpact = true;
        Die(true, "strong blast");
    }

    public void Yelling()
    {
        if (m_IsDead)
        {
            return;
        }

        PlayRandom(_enemyData?.YellingSFX);
    }

    public void HitSfx(int ID)
    {
        switch (ID)
        {
            case 1:
                PlayRandom(_enemyData?.HitSFX);
                break;
            case 2:
                PlayRandom(_enemyData?.DeadSFX);
                break;
            default:
                if (audioSource is not null && AudioManager.instance.Alive())
                {
                    audioSource.PlayOneShot(AudioManager.instance.GetAudio(SoundId.EnemyHit));
                }

                break;
        }
    }

    public void TogglePartsKinematic(bool isKinematic)
    {
        foreach (var body in rb)
        {
            if (body.Alive())
            {
                body.IsKinematic = isKinematic;
            }
        }
    }

    public void TogglePartsKinematic(bool isKinematic, float delay) => StartRoutine(KinematicAfter(isKinematic, delay));

    private IEnumerator KinematicAfter(bool isKinematic, float delay)
    {
        yield return new WaitForSeconds(delay);
        TogglePartsKinematic(isKinematic);
    }

    private void PlayRandom(AudioClip[]? clips)
    {
        if (audioSource is null || clips is null || clips.Length == 0)
        {
            return;
        }

        audioSource.PlayOneShot(clips[Rng.Range(0, clips.Length)]);
    }
}
