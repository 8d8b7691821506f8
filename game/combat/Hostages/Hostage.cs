using System.Collections;
using System.Numerics;
using ComponentAssetLinking.Builtins;
using Tetherfall.Platform.Animation;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Input;
using Tetherfall.Platform.Physics;

/// <summary>
/// A captive held by the enemies standing around it. It looks sad until the last of them dies, then cheers,
/// runs off and is gone three seconds later. A rope, a blast or a body thrown into it kills it: it falls
/// limp, pulls a face and, a second later, the continue offer opens.
/// </summary>
public sealed class Hostage : Behaviour, IStandsOnGround
{
    public Ragdoll? _ragDoll;

    public Face? _face;

    public TransformAssetLink? _playerTransform;

    /// <summary>The running figure that stands in for this hostage when the level ends at a spaceship.</summary>
    public SceneObject? _runningFigure;

    public float _nearEnemyDetectionRange = 10f;

    /// <summary>How fast something other than a rope must strike the hostage to kill it, units per second.</summary>
    public float _killSpeed = 3f;

    public float _runSpeed = 10f;

    public TaskEvent onPlayerReach = new();

    public TaskEvent onKill = new();

    public TaskEvent onFree = new();

    [NotStored]
    public List<Enemy> _nearEnemies = new();

    [NotStored]
    public bool isFree;

    private bool _isDead;

    [NotStored]
    private Animator? _animator;

    [NotStored]
    private Rigidbody? _rigidBody;

    [NotStored]
    private float runClock;

    [NotStored]
    private Vector3 leftArmRest;

    [NotStored]
    private Vector3 rightArmRest;

    public const float HideAfter = 3f;
    public const float OfferAfter = 1f;

    public SceneObject? RunningFigure => _runningFigure;

    public bool IsDead => _isDead;

    public Vector3 Feet => Transform.Position;

    public bool HasFooting()
        => Physics.Raycast(Feet + new Vector3(0f, 0.3f, 0f), -Vector3.UnitY, 0.6f, ~(1 << Enemy.PartsLayer), QueryTriggerInteraction.Ignore);

    protected override void OnCreate()
    {
        _animator = GetComponent<Animator>();
        _rigidBody = GetComponent<Rigidbody>();
        leftArmRest = Transform.Find("LeftArm")?.LocalPosition ?? Vector3.Zero;
        rightArmRest = Transform.Find("RightArm")?.LocalPosition ?? Vector3.Zero;
    }

    protected override void Start()
    {
        _face?.SetExpression(Face.Expression.Sadness);
        FindNearEnemies();
    }

    /// <summary>
    /// Every enemy with a part within range holds the hostage. An enemy is listed once however many of its
    /// parts are in range, since it dies once.
    /// </summary>
    private void FindNearEnemies()
    {
        _nearEnemies.Clear();
        using (OverlapBuffers.Rent(out var found))
        {
            Physics.OverlapSphere(Transform.Position, _nearEnemyDetectionRange, found);
            foreach (var c in found)
            {
                if (c.GetComponentInParent<Enemy>() is { IsDead: false } enemy && !_nearEnemies.Contains(enemy))
                {
                    _nearEnemies.Add(enemy);
                    enemy.OnDeath += OnEnemyDeath;
                }
            }
        }
    }

    private void OnEnemyDeath(Enemy enemy)
    {
        enemy.OnDeath -= OnEnemyDeath;
        if (_nearEnemies.Remove(enemy) && _nearEnemies.Count == 0)
        {
            JoinPlayer();
        }
    }

    protected override void OnDestroy()
    {
        foreach (var enemy in _nearEnemies)
        {
            enemy.OnDeath -= OnEnemyDeath;
        }

        _nearEnemies.Clear();
    }

    public void JoinPlayer()
    {
        if (_isDead || isFree || _rigidBody is null)
        {
            return;
        }

        _rigidBody.IsKinematic = false;
        _animator?.SetBool("Running", true);
        _face?.SetExpression(Face.Expression.Happiness);
        isFree = true;
        onFree.Invoke(this);
        StartRoutine(HideLater());
    }

    private IEnumerator HideLater()
    {
        yield return new WaitForRealSeconds(HideAfter);
        SceneObject.SetActive(false);
    }

    public void Kill()
    {
        if (_isDead)
        {
            return;
        }

        // The root keeps still: its collider goes off, and a free body without one would sink through the
        // ground. The limp parts do the falling.
        if (_rigidBody is not null)
        {
            _rigidBody.Velocity = Vector3.Zero;
            _rigidBody.IsKinematic = true;
        }

        if (_animator is not null)
        {
            _animator.Enabled = false;
            if (_animator.GetComponent<Collider>() is { } own)
            {
                own.Enabled = false;
            }
        }
        else if (GetComponent<Collider>() is { } own)
        {
            own.Enabled = false;
        }

        isFree = false;
        _ragDoll?.ActivateRagdoll();
        _face?.SetExpression(Face.Expression.Disgust);
        _isDead = true;
        onKill.Invoke(this);
        StartRoutine(OfferLater());
    }

    private IEnumerator OfferLater()
    {
        yield return new WaitForRealSeconds(OfferAfter);

        // A level already won or lost has nothing left to continue.
        if (GameManager.instance is { loseGame: true } || UiManager.instance is { FinishGame: true })
        {
            yield break;
        }

        UiManager.instance?.ShowHostageContinuePanel();
    }

    protected override void Update()
    {
        if (GameInput.GetKeyDown(Key.E))
        {
            Kill();
        }
        else if (GameInput.GetKeyDown(Key.Q))
        {
            JoinPlayer();
        }

        if (isFree && _rigidBody is { IsKinematic: false } body)
        {
            var forward = Transform.Forward;
            var flat = Vector3.Normalize(new Vector3(forward.X, 0f, forward.Z));
            body.Velocity = new Vector3(flat.X * _runSpeed, body.Velocity.Y, flat.Z * _runSpeed);
        }
    }

    protected override void LateUpdate()
    {
        if (_isDead)
        {
            return;
        }

        Pose(Time.DeltaTime);
    }

    /// <summary>
    /// The hostage's own pose, drawn by hand: arms held behind its back while captive, raised and waving
    /// with the legs swinging once free; the head always turns to the player.
    /// </summary>
    private void Pose(float dt)
    {
        var t = Transform;
        if (isFree)
        {
            runClock += dt * 14f;
        }

        var swing = isFree ? MathF.Sin(runClock) * 0.6f : 0f;
        for (var side = 0; side < 2; side++)
        {
            var sign = side == 0 ? -1f : 1f;
            if (t.Find(side == 0 ? "LeftArm" : "RightArm") is { } arm)
            {
                var rest = side == 0 ? leftArmRest : rightArmRest;
                arm.LocalPosition = isFree ? rest + new Vector3(sign * 0.08f, 0.5f, 0f) : rest + new Vector3(-sign * 0.1f, 0f, -0.12f);
                arm.LocalRotation = Quaternion.CreateFromYawPitchRoll(0f, 0f, isFree ? sign * (0.35f + (swing * 0.25f)) : -sign * 0.3f);
            }

            if (t.Find(side == 0 ? "LeftLeg" : "RightLeg") is { } leg)
            {
                leg.LocalRotation = Quaternion.CreateFromYawPitchRoll(0f, sign * swing, 0f);
            }
        }

        if (t.Find("Head") is { } head && _playerTransform?.LinkedObject is { } player && player.Alive())
        {
            var look = player.Position - head.Position;
            look.Y = 0f;
            if (look.LengthSquared() > 1e-4f)
            {
                head.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(look.X, look.Z));
            }
        }
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (_isDead || isFree)
        {
            return;
        }

        if (collision.Collider.GetComponentInParent<RopeGunMover>() is not null
            || (collision.Rigidbody is not null && collision.RelativeVelocity.LengthSquared() >= _killSpeed * _killSpeed))
        {
            Kill();
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!_isDead && !isFree && other.CompareTag("Player"))
        {
            onPlayerReach.Invoke(this);
        }
    }
}
