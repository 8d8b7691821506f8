using System.Numerics;
using Tetherfall.Platform.Core;

namespace Tetherfall.Platform.Navigation;

/// <summary>
/// Walks its object to a destination on the ground plane: it keeps its height, speeds up to
/// <see cref="speed"/> by <see cref="acceleration"/>, turns to face where it goes, slows down in time
/// to halt at <see cref="stoppingDistance"/>, and then has arrived. The way is a straight line: the
/// levels' runs are open ground.
/// </summary>
public sealed class NavigationAgent : Behaviour
{
    public float speed = 3.5f;

    /// <summary>Units per second squared, for starting and stopping.</summary>
    public float acceleration = 8f;

    /// <summary>Degrees per second.</summary>
    public float angularSpeed = 360f;
    public float stoppingDistance;
    public bool updatePosition = true;
    public bool updateRotation = true;

    /// <summary>Closer than this the agent counts as there, whatever its stopping distance.</summary>
    public const float ArrivalTolerance = 0.01f;

    private Vector3 destination;
    private bool hasPath;
    private bool isStopped;
    private float currentSpeed;
    private Vector3 velocity;

    public Vector3 Destination
    {
        get => destination;
        set => SetDestination(value);
    }

    public bool HasPath => hasPath;

    /// <summary>Holds the agent where it is without forgetting the destination.</summary>
    public bool IsStopped
    {
        get => isStopped;
        set
        {
            isStopped = value;
            if (value)
            {
                currentSpeed = 0f;
                velocity = Vector3.Zero;
            }
        }
    }

    public Vector3 Velocity => velocity;

    /// <summary>Distance left on the ground plane; infinity without a destination.</summary>
    public float RemainingDistance => hasPath ? Flat(destination - Transform.Position).Length() : float.PositiveInfinity;

    /// <summary>Has a destination and stands within the stopping distance of it.</summary>
    public bool HasArrived => hasPath && RemainingDistance <= MathF.Max(stoppingDistance, ArrivalTolerance);

    /// <summary>Raised once when the agent reaches its destination.</summary>
    public event Action<NavigationAgent>? Arrived;

    private bool arrivedRaised;

    public bool SetDestination(Vector3 target)
    {
        if (!float.IsFinite(target.X) || !float.IsFinite(target.Y) || !float.IsFinite(target.Z))
        {
            return false;
        }

        destination = target;
        hasPath = true;
        arrivedRaised = false;
        return true;
    }

    public void ResetPath()
    {
        hasPath = false;
        currentSpeed = 0f;
        velocity = Vector3.Zero;
    }

    /// <summary>Puts the agent somewhere at once, keeping its destination.</summary>
    public void Warp(Vector3 position)
    {
        Transform.Position = position;
        currentSpeed = 0f;
        velocity = Vector3.Zero;
    }

    protected internal override void Update() => Step(Time.DeltaTime);

    /// <summary>Moves the agent by one step of <paramref name="dt"/> seconds.</summary>
    public void Step(float dt)
    {
        velocity = Vector3.Zero;
        if (!hasPath || isStopped || dt <= 0f)
        {
            return;
        }

        var position = Transform.Position;
        var offset = Flat(destination - position);
        var distance = offset.Length();
        var stopAt = MathF.Max(stoppingDistance, ArrivalTolerance);
        if (distance <= stopAt)
        {
            // Within the tolerance: close the last hair so that the agent stands exactly where asked.
            if (updatePosition && distance > stoppingDistance && distance > 0f)
            {
                Transform.Position = position + offset / distance * (distance - stoppingDistance);
            }

            currentSpeed = 0f;
            RaiseArrived();
            return;
        }

        // Brake when the distance left is what it takes to stop from this speed.
        var left = distance - stoppingDistance;
        var brakeSpeed = acceleration > 0f ? MathF.Sqrt(2f * acceleration * MathF.Max(0f, left)) : speed;
        var wanted = MathF.Min(speed, brakeSpeed);
        currentSpeed = acceleration > 0f ? GameMath.MoveTowards(currentSpeed, wanted, acceleration * dt) : wanted;

        // Never creep: a minimum pace finishes the last bit of a braked approach.
        var move = MathF.Max(currentSpeed, MathF.Min(speed, 0.1f)) * dt;
        var direction = offset / distance;
        var step = MathF.Min(move, left > 0f ? left : distance);
        velocity = direction * (step / dt);
        if (updatePosition)
        {
            Transform.Position = position + direction * step;
        }

        if (updateRotation)
        {
            var look = Euler.LookRotation(direction, Vector3.UnitY);
            var angle = Euler.Angle(Transform.Rotation, look);
            var maxTurn = angularSpeed * dt;
            Transform.Rotation = angle <= maxTurn || angle < 1e-3f ? look : Quaternion.Slerp(Transform.Rotation, look, maxTurn / angle);
        }

        if (RemainingDistance <= stopAt)
        {
            currentSpeed = 0f;
            RaiseArrived();
        }
    }

    private void RaiseArrived()
    {
        if (!arrivedRaised)
        {
            arrivedRaised = true;
            Arrived?.Invoke(this);
        }
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
