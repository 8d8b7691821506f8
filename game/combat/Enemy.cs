/*
 * Runs an enemy from registration at its waypoint to its death. StartDying, FallDown and
 * BarrelImpact all start the Dead routine, where m_IsDead lets only the first run report the kill.
 * The remaining methods play sounds and switch the ragdoll bodies gathered on creation between
 * kinematic and dynamic.
 */
using System.Collections;
using Tetherfall.Platform.Audio;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Physics;

/// <summary>
/// An enemy of the path: it belongs to one waypoint, registers there shortly after it starts and reports
/// its death once to the game manager and to the player movement, however often it is killed.
/// </summary>
public class Enemy : Behaviour
{
    public EnemyData? _enemyData;

    public int _PositionIndex;

    public AudioSource? audioSource;

    [NotStored]
    public Rigidbody[] rb = Array.Empty<Rigidbody>();

    public float m_KinematicDeadPartsDelay = 6f;

    public float m_DestroyBodyDelay = 7f;

    [NotStored]
    public bool _barrelImpact;

    private bool m_IsDead;

    public event Action<Enemy>? OnDeath;

    public bool IsDead => m_IsDead;

    protected override void OnCreate() => rb = GetComponentsInChildren<Rigidbody>(true);

    protected override void Start() => StartRoutine(Register());

    /// <summary>
    /// Destruction raises OnDeath too, so a handler hears a killed enemy a second time and also
    /// hears one that was removed alive.
    /// </summary>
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

    public void StartDying() => StartRoutine(Dead(true));

    public void FallDown() => StartRoutine(Dead(true));

    public virtual IEnumerator Dead(bool coinable)
    {
        if (m_IsDead)
        {
            yield break;
        }

        // Set before anything is notified, so a handler that kills this enemy again ends at the
        // check above and the kill is not counted twice.
        m_IsDead = true;
        OnDeath?.Invoke(this);
        // Without enemy data there is no ID to count, yet the waypoint below is still told.
        if (GameManager.instance.Alive() && _enemyData is not null)
        {
            GameManager.instance.KillOneEnemy(_enemyData.EnemyID);
        }

        if (PlayerMovement.Instance.Alive())
        {
            PlayerMovement.Instance.AutoRunThis(_PositionIndex);
        }

        yield return null;
    }

    public void BarrelImpact()
    {
        // This flag stops repeated blasts from starting further routines; a first blast on an
        // already dead enemy starts one that ends at once.
        if (_barrelImpact)
        {
            return;
        }

        _barrelImpact = true;
        StartRoutine(Dead(true));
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
            // Any ID other than 1 or 2 plays the shared sound instead of one from the enemy's
            // data.
            default:
                if (audioSource is not null && AudioManager.instance.Alive())
                {
                    audioSource.PlayOneShot(AudioManager.instance.GetAudio(7));
                }

                break;
        }
    }

    public void TogglePartsKinematic(bool isKinematic)
    {
        foreach (var body in rb)
        {
            // The array is filled once, so it can still hold bodies destroyed since.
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
        // Missing enemy data arrives here as null clips and simply stays silent.
        if (audioSource is null || clips is null || clips.Length == 0)
        {
            return;
        }

        audioSource.PlayOneShot(clips[Rng.Range(0, clips.Length)]);
    }
}
