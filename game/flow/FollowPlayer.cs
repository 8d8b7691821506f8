/*
 * Watches for the player to come near, then turns and moves the enemy toward them every frame.
 * Start launches a routine that polls the distance and calls Init at the first reading within
 * range; Init sets follow, and until then Update does nothing. After OnCreate no method here
 * clears follow, so a chase once begun goes on.
 */
using System.Collections;
using System.Numerics;
using ComponentAssetLinking.Builtins;
using Tetherfall.Platform.Animation;
using Tetherfall.Platform.Core;

/// <summary>Makes an enemy chase the player once the player comes within <see cref="maxDistance"/>.</summary>
public sealed class FollowPlayer : Behaviour
{
    public float maxDistance;

    public float moveSpeed = 5f;

    [NotStored]
    public bool follow;

    public TransformAssetLink? player;

    public Animator? animator;

    [NotStored]
    public Transform? MyTransform;

    [NotStored]
    public Enemy? enemy;

    protected override void OnCreate()
    {
        follow = false;
        enemy = GetComponent<Enemy>();
        animator ??= GetComponent<Animator>() ?? GetComponentInChildren<Animator>();
        MyTransform = Transform;
    }

    // Routines can run only once the enemy is live, so both start here.
    protected override void Start()
    {
        StartRoutine(CheckDistance());
        StartRoutine(IdleAfterRandomWait());
    }

    private IEnumerator IdleAfterRandomWait()
    {
        // Waits in real time, so the idle animation also starts while GameManager holds the time
        // scale at zero.
        yield return new WaitForRealSeconds(Rng.Range(0f, 3f));
        animator?.SetTrigger("Idle");
    }

    private IEnumerator CheckDistance()
    {
        var wait = new WaitForSeconds(0.3f);
        while (!follow)
        {
            yield return wait;
            var target = player?.LinkedObject;
            if (target.Alive() && Vector3.Distance(Transform.Position, target.Position) <= maxDistance)
            {
                Init();
                yield break;
            }
        }
    }

    public void Init()
    {
        follow = true;
        enemy?.TogglePartsKinematic(false);
        enemy?.Yelling();
        animator?.SetBool("Walk", true);
    }

    protected override void Update()
    {
        var target = player?.LinkedObject;
        if (!follow || !target.Alive())
        {
            return;
        }

        var t = MyTransform ?? Transform;
        var p = target.Position;
        // The goal keeps the enemy's own height, so a player above or below never lifts or sinks
        // it.
        var goal = new Vector3(p.X, t.Position.Y, p.Z);
        var d = goal - t.Position;
        if (d.LengthSquared() > 1e-8f)
        {
            t.Rotation = GameMath.Slerp(t.Rotation, Euler.LookRotation(d, Vector3.UnitY), Time.DeltaTime * 3f);
        }

        // Covers a share of the remaining gap, so the enemy slows as it closes in: at 60 frames a
        // second the default 5 gives about 0.083 per frame. The clamp keeps a long frame from
        // overshooting.
        t.Position = Vector3.Lerp(t.Position, goal, GameMath.Clamp01(Time.DeltaTime * moveSpeed));
    }
}
