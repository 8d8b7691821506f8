/*
 * Drives the player's walk from a waypoint list and a set of enemies that are both read once, in
 * SetUpPath. Each frame Update takes a step toward the current waypoint, then turns the player,
 * then updates the slow state, so an enemy found close in one frame slows the step of the next.
 * InitDic and AutoRunThis keep a count of live enemies per waypoint, and that count sets the
 * MoveOnNext flags that ReachPoint and the speed calculation read. PathEndWin, PathEndCountdown
 * and the layout check reach this state through Instance.
 */
using Tetherfall.Platform.Content;
using System.Collections;
using System.Numerics;
using ComponentAssetLinking.Builtins;
using Tetherfall.Platform.Animation;
using Tetherfall.Platform.Audio;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Physics;

/// <summary>
/// Walks the player along the waypoints by itself: it faces the nearest live enemy, crawls while one is
/// close, speeds up long empty stretches, counts the live enemies of each waypoint and loses the level
/// when a live enemy touches the player.
/// </summary>
public sealed class PlayerMovement : Behaviour
{
    public const string DOOR = "door";

    // While an enemy is close the walk crawls at this fraction of the plain speed.
    private const float SlowFactor = 0.1f;

    public static PlayerMovement? Instance;

    [NotStored]
    public Transform? MyTransform;

    [NotStored]
    public AudioSource? audioSource;

    [Required]
    public TransformAssetLink? waypointsParent;

    [NotStored]
    public Transform[] waypoints = Array.Empty<Transform>();

    /// <summary>
    /// One flag per waypoint: false from the first InitDic for it until AutoRunThis brings its
    /// count back to zero.
    /// </summary>
    [NotStored]
    public bool[] MoveOnNext = Array.Empty<bool>();

    [NotStored]
    public Dictionary<int, int> EnemyOnFloor = new();

    [NotStored]
    public bool move;

    /// <summary>
    /// The waypoint being walked to, not the last one reached. It equals waypointCount once the
    /// last is reached, which PathEndWin takes as the end of the path.
    /// </summary>
    [NotStored]
    public int m_WaypointIndex;

    [NotStored]
    public int waypointCount;

    /// <summary>Walking speed along the path, in units per second.</summary>
    public float MoveSpeed = 15f;

    public bool look;

    /// <summary>Distance from the walk, in units, within which the player slows for a live enemy (and --validate wants every enemy).</summary>
    public float maxDistanceToSlow = 5f;

    public float rotSpeed;

    public float _ignoreDistance;

    public float m_CheckpointsMaxPassDuration = 3f;

    [NotStored]
    public Vector3 dir;

    /// <summary>
    /// The rotation being turned toward; it keeps its last value when there is no horizontal
    /// direction to face.
    /// </summary>
    [NotStored]
    public Quaternion rot = Quaternion.Identity;

    /// <summary>
    /// Runs parallel to _enemies: the same index means the same enemy, so neither array can be
    /// reordered or resized alone.
    /// </summary>
    [NotStored]
    public Transform[] _enemyBody = Array.Empty<Transform>();

    [NotStored]
    public int _winLen;

    [NotStored]
    public float _minDis;

    [NotStored]
    public float _distance;

    [NotStored]
    public float m_MoveSpeedCoefficient = 1f;

    /// <summary>
    /// Last waypoint of the stretch the present speed coefficient was worked out for.
    /// </summary>
    [NotStored]
    public int m_NextCheckpoint;

    [NotStored]
    public Enemy[] _enemies = Array.Empty<Enemy>();

    [NotStored]
    public Transform? _enemyTarget;

    public float _slowDuration = 0.5f;

    [NotStored]
    public float _remaindSlowDuration;

    [NotStored]
    public bool Finish;

    [NotStored]
    public bool m_IsSlow;

    /// <summary>Raised when the walk turns toward the last waypoint.</summary>
    [NotStored]
    public Action? onReachFinishPoint;

    public event Action<int>? OnGotoNextWaypoint;

    private bool pathReady;

    public int TotalEnemiesCount => _enemies.Length;

    protected override void OnCreate() => Instance = this;

    protected override void OnDestroy()
    {
        // Another player may already have taken Instance in OnCreate, and destroying this one must
        // not clear it.
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }

    protected override void Start()
    {
        // Replaces any value the field held before, so a different speed has to be set after
        // Start.
        MoveSpeed = 15f;
        MyTransform = Transform;
        SetUpPath();
    }

    // The player starts only when play begins, but enemies register as soon as game time runs, which can
    // be a few frames earlier; whichever comes first reads the path, and it is read once.
    private void SetUpPath()
    {
        if (pathReady)
        {
            return;
        }

        // Set before the work so that a later call, such as Start after an early InitDic, cannot
        // wipe the counts already registered.
        pathReady = true;

        _enemies = SceneObject.FindAll<Enemy>();
        if (GameManager.instance.Alive())
        {
            GameManager.instance.TotalEnemy = _enemies.Length;
        }

        _enemyBody = new Transform[_enemies.Length];
        for (var i = 0; i < _enemies.Length; i++)
        {
            var t = _enemies[i].Transform;
            // The second child is taken as the body when there is one, otherwise the enemy's own
            // transform; PathEndCountdown places its markers by the same choice.
            _enemyBody[i] = t.ChildCount > 1 ? t.GetChild(1) : t;
        }

        m_WaypointIndex = 0;
        audioSource = GetComponent<AudioSource>();
        var parent = waypointsParent?.LinkedObject;
        // Without a path the count is 0: Update then never steps, and Look treats the walk as
        // over.
        waypointCount = parent.Alive() ? parent.ChildCount : 0;
        waypoints = new Transform[waypointCount];
        EnemyOnFloor.Clear();
        for (var i = 0; i < waypointCount; i++)
        {
            waypoints[i] = parent!.GetChild(i);
            EnemyOnFloor[i] = 0;
        }

        _winLen = waypointCount - 1;
        MoveOnNext = new bool[waypointCount];
        if (waypointCount > 0)
        {
            MoveOnNext[0] = true;
        }
    }

    protected override void Update()
    {
        if (GameManager.instance.Alive() && GameManager.instance.loseGame)
        {
            return;
        }

        var t = MyTransform ?? Transform;
        if (move && m_WaypointIndex < waypointCount)
        {
            // Exact equality works only because MoveTowards ends on the waypoint itself instead of
            // passing it.
            if (t.Position == waypoints[m_WaypointIndex].Position)
            {
                ReachPoint();
            }

            // Checked again because ReachPoint may just have moved the index past the last
            // waypoint.
            if (m_WaypointIndex < waypointCount)
            {
                // Slowing replaces the coefficient instead of multiplying it: at speed 15 the
                // crawl is 1.5 units a second even on a sped-up stretch.
                var factor = m_IsSlow ? SlowFactor : m_MoveSpeedCoefficient;
                t.Position = GameMath.MoveTowards(t.Position, waypoints[m_WaypointIndex].Position, factor * Time.DeltaTime * MoveSpeed);
            }
        }

        if (look)
        {
            Look(t);
        }

        SlowMovement();
    }

    /// <summary>
    /// Finds the nearest live enemy, then picks one of three headings: that enemy when it is close,
    /// the next waypoint while walking, or the enemy at any distance once the walk is over.
    /// </summary>
    private void Look(Transform t)
    {
        _minDis = float.PositiveInfinity;
        _enemyTarget = null;
        for (var i = 0; i < _enemies.Length; i++)
        {
            var e = _enemies[i];
            if (!e.Alive() || e.IsDead || !_enemyBody[i].Alive())
            {
                continue;
            }

            _distance = Vector3.Distance(t.Position, _enemyBody[i].Position);
            if (_distance < _minDis)
            {
                _minDis = _distance;
                _enemyTarget = _enemyBody[i];
            }
        }

        if (_enemyTarget is not null && _minDis < maxDistanceToSlow)
        {
            var p = _enemyTarget.Position;
            var goal = new Vector3(p.X, t.Position.Y, p.Z);
            // Refilled each frame an enemy is in range, so the crawl lasts _slowDuration beyond
            // the last such frame.
            _remaindSlowDuration = _slowDuration;
            // Between _ignoreDistance and maxDistanceToSlow the player slows but keeps its present
            // rotation.
            if (Vector3.Distance(t.Position, goal) > _ignoreDistance)
            {
                return;
            }

            var d = goal - t.Position;
            if (d != Vector3.Zero)
            {
                dir = d;
                rot = Euler.LookRotation(d, Vector3.UnitY);
            }

            t.Rotation = GameMath.Slerp(t.Rotation, rot, rotSpeed * Time.DeltaTime);
            return;
        }

        // With the walk over, the player turns to whatever enemy is still alive, however far, so it can be finished.
        if (m_WaypointIndex >= waypointCount && _enemyTarget is not null)
        {
            var p = _enemyTarget.Position;
            var d = new Vector3(p.X - t.Position.X, 0f, p.Z - t.Position.Z);
            if (d != Vector3.Zero)
            {
                dir = d;
                rot = Euler.LookRotation(d, Vector3.UnitY);
            }
        }
        else if (m_WaypointIndex < waypointCount)
        {
            var d = waypoints[m_WaypointIndex].Position - t.Position;
            d.Y = 0;
            if (d != Vector3.Zero)
            {
                dir = d;
                rot = Euler.LookRotation(d, Vector3.UnitY);
            }
        }

        t.Rotation = GameMath.Slerp(t.Rotation, rot, rotSpeed * Time.DeltaTime);
    }

    public void SlowMovement()
    {
        if (_remaindSlowDuration > 0)
        {
            // Counts real time, so a changed time scale does not stretch or shorten the crawl.
            _remaindSlowDuration -= Time.UnscaledDeltaTime;
            m_IsSlow = true;
        }
        else
        {
            m_IsSlow = false;
        }
    }

    /// <summary>
    /// Advances the index first, since the steps below read it as the next waypoint. The move flag
    /// is left alone here; MoveOnNext decides whether MoveOn is called again, which also resumes
    /// the footsteps paused above.
    /// </summary>
    public void ReachPoint()
    {
        audioSource?.Pause();
        m_WaypointIndex++;
        UpdateSpeedCoefficient();
        // With 3 waypoints _winLen is 2, so this fires on reaching waypoint 1, as the last leg
        // begins. A path of one waypoint never gets here, as the index goes from 0 to 1 and
        // _winLen is 0.
        if (m_WaypointIndex == _winLen)
        {
            onReachFinishPoint?.Invoke();
            return;
        }

        if (MoveOnNext[m_WaypointIndex - 1])
        {
            StartWalkAfter(0f);
        }
    }

    /// <summary>
    /// Adds up the legs from the waypoint just reached to the first one whose MoveOnNext is false,
    /// or to the path's end, and sets one speed for that whole stretch.
    /// </summary>
    private void UpdateSpeedCoefficient()
    {
        var i = m_WaypointIndex;
        // Still inside the measured stretch, so its speed stays, even if flags have changed since.
        if (m_NextCheckpoint >= i)
        {
            return;
        }

        m_NextCheckpoint = -1;
        var sum = 0f;
        while (i < waypointCount)
        {
            sum += Vector3.Distance(waypoints[i - 1].Position, waypoints[i].Position);
            if (!MoveOnNext[i])
            {
                m_NextCheckpoint = i;
                break;
            }

            i++;
        }

        if (m_NextCheckpoint == -1)
        {
            m_NextCheckpoint = i - 1;
        }

        // With speed 15 and a limit of 3 seconds, 90 units would take 6 seconds, so the
        // coefficient is 90 / 45 = 2 and the stretch takes 3. A stretch of 30 units takes 2
        // seconds and keeps 1.
        m_MoveSpeedCoefficient = sum / MoveSpeed > m_CheckpointsMaxPassDuration
            ? sum / (MoveSpeed * m_CheckpointsMaxPassDuration)
            : 1f;
    }

    /// <summary>Starts the walk after <paramref name="delay"/> seconds of game time.</summary>
    public Routine StartWalkAfter(float delay) => StartRoutine(WalkAfter(delay));

    private IEnumerator WalkAfter(float delay)
    {
        yield return new WaitForSeconds(delay);
        MoveOn();
    }

    public void MoveOn()
    {
        if (m_WaypointIndex >= waypointCount)
        {
            return;
        }

        PlayFootsteps();
        move = true;
    }

    /// <summary>
    /// Affects only the footstep sound: true pauses it, false resumes it if the walk has been
    /// started.
    /// </summary>
    public void PauseWalk(bool stats)
    {
        if (audioSource is null)
        {
            return;
        }

        if (stats)
        {
            audioSource.Pause();
        }
        else if (move)
        {
            PlayFootsteps();
        }
    }

    /// <summary>
    /// Registers one live enemy at a waypoint. An index outside the path is still counted but has
    /// no flag to clear.
    /// </summary>
    public void InitDic(int _indexPos)
    {
        SetUpPath();
        EnemyOnFloor.TryGetValue(_indexPos, out var n);
        EnemyOnFloor[_indexPos] = n + 1;
        if (_indexPos >= 0 && _indexPos < MoveOnNext.Length)
        {
            MoveOnNext[_indexPos] = false;
        }
    }

    /// <summary>
    /// Takes one enemy off a waypoint's count. With two registered, the first call leaves 1 and
    /// returns; the second reaches 0 and sets the flag.
    /// </summary>
    public void AutoRunThis(int _posIndex)
    {
        SetUpPath();
        EnemyOnFloor.TryGetValue(_posIndex, out var n);
        EnemyOnFloor[_posIndex] = n - 1;
        if (n - 1 != 0)
        {
            return;
        }

        if (_posIndex >= 0 && _posIndex < MoveOnNext.Length)
        {
            MoveOnNext[_posIndex] = true;
        }

        // The player is still heading for an earlier waypoint; the flag set above will be read on
        // arrival.
        if (m_WaypointIndex < _posIndex)
        {
            return;
        }

        MoveOn();
        OnGotoNextWaypoint?.Invoke(m_WaypointIndex);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // Searches the parents too, so a collider on any limb counts as its enemy.
        var enemy = other.GetComponentInParent<Enemy>();
        if (enemy is not null && enemy.CompareTag(Utility.EnemyTag))
        {
            // A knocked-down enemy is a limp body, not an attacker: one thrown against the player does no harm.
            if (!enemy.IsDead && !enemy.IsDown && GameManager.instance.Alive())
            {
                GameManager.instance.LoseGame();
            }

            return;
        }

        if (other.SceneObject.Name == DOOR)
        {
            AudioManager.instance?.Play(SoundId.Door);
            var animator = other.GetComponent<Animator>();
            if (animator is not null)
            {
                animator.Enabled = true;
            }
        }
    }

    /// <summary>
    /// A paused sound continues where it stopped, and one already playing is not restarted.
    /// </summary>
    private void PlayFootsteps()
    {
        if (audioSource is null)
        {
            return;
        }

        if (audioSource.IsPaused)
        {
            audioSource.UnPause();
        }
        else if (!audioSource.IsPlaying)
        {
            audioSource.Play();
        }
    }
}
