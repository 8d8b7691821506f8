using System.Numerics;
using Tetherfall.Platform.Audio;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Tweens;

/// <summary>
/// The ship at the end of a rescue level: its door swings open and shut about the ship's forward axis, and
/// once it may move it flies its path points one after another, turning toward each as it goes.
/// </summary>
public sealed class SpaceShip : Behaviour
{
    /// <summary>Where the ship flies, in order, once it moves.</summary>
    public Transform[] _pathPoints = Array.Empty<Transform>();

    public float _moveSpeed = 5f;

    /// <summary>How fast it turns toward the next point (the share of the turn a second).</summary>
    public float _rotateSpeed = 1f;

    /// <summary>The door's hinge; it turns about its own forward axis.</summary>
    public Transform? _door;

    /// <summary>Degrees about the forward axis of the open door.</summary>
    public float _doorOpenRotation = -110f;

    /// <summary>Seconds the door takes to open or close.</summary>
    public float _doorDuration = 1f;

    /// <summary>What burns while the ship flies (engine flames, their particles): switched on at take-off.</summary>
    public SceneObject[] _engineFlames = Array.Empty<SceneObject>();

    /// <summary>The engines' roar, played at take-off.</summary>
    public AudioSource? _engineSound;

    /// <summary>Within this distance of a path point the ship heads for the next one.</summary>
    public const float ReachDistance = 3f;

    [NotStored]
    public int currentTargetIndex;

    [NotStored]
    public bool canMove;

    [NotStored]
    private Tween? doorTween;

    /// <summary>The door's angle about its forward axis, in degrees (-180..180).</summary>
    public float DoorAngle
    {
        get
        {
            if (_door is null)
            {
                return 0f;
            }

            var z = _door.LocalEulerAngles.Z;
            return z > 180f ? z - 360f : z;
        }
    }

    protected override void Start()
    {
        foreach (var flame in _engineFlames)
        {
            flame?.SetActive(canMove);
        }
    }

    public void OpenDoors() => TurnDoor(_doorOpenRotation);

    public void CloseDoors() => TurnDoor(0f);

    private void TurnDoor(float angle)
    {
        if (_door is null)
        {
            return;
        }

        doorTween?.Kill();
        var e = _door.LocalEulerAngles;
        doorTween = _door.TweenLocalRotate(new Vector3(e.X, e.Y, angle), _doorDuration).SetEase(Ease.InOutSine);
    }

    public void StartMoving()
    {
        if (!canMove)
        {
            _engineSound?.Play();
        }

        canMove = true;
        foreach (var flame in _engineFlames)
        {
            flame?.SetActive(true);
        }
    }

    protected override void Update()
    {
        if (canMove)
        {
            Fly(Time.DeltaTime);
        }
    }

    private void Fly(float dt)
    {
        while (currentTargetIndex < _pathPoints.Length && _pathPoints[currentTargetIndex] is null)
        {
            currentTargetIndex++;
        }

        if (currentTargetIndex >= _pathPoints.Length)
        {
            return;
        }

        var t = Transform;
        var target = _pathPoints[currentTargetIndex].Position;

        // Near enough, the next point becomes the target; this frame still steers to the old one.
        if (Vector3.Distance(t.Position, target) < ReachDistance)
        {
            currentTargetIndex++;
        }

        var toward = target - t.Position;
        if (toward.LengthSquared() > 1e-6f)
        {
            var look = Euler.LookRotation(toward, Vector3.UnitY);
            t.Rotation = Quaternion.Slerp(t.Rotation, look, Math.Clamp(_rotateSpeed * dt, 0f, 1f));
        }

        t.Position = GameMath.MoveTowards(t.Position, target, _moveSpeed * dt);
    }
}
