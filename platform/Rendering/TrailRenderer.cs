using System.Numerics;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Geometry;

namespace Tetherfall.Platform.Rendering;

/// <summary>
/// A ribbon left behind a moving object: a point is added whenever the object has moved
/// <see cref="minVertexDistance"/>, and each point fades out <see cref="time"/> seconds of game time
/// after it was laid. The window draws the points as a camera-facing strip.
/// </summary>
public sealed class TrailRenderer : Renderer
{
    public const int Capacity = 256;

    public float time = 0.5f;
    public float startWidth = 0.3f;
    public float endWidth;
    public Color startColor = Color.White;
    public Color endColor = new(1f, 1f, 1f, 0f);
    public float minVertexDistance = 0.1f;
    public bool emitting = true;

    private readonly Vector3[] points = new Vector3[Capacity];
    private readonly float[] stamps = new float[Capacity];
    private int head;
    private int count;
    private float clock;
    private Vector3 lastLaid;
    private bool hasLaid;

    public bool Emitting
    {
        get => emitting;
        set => emitting = value;
    }

    public int PositionCount => count;

    /// <summary>Point <paramref name="index"/>, 0 being the oldest.</summary>
    public Vector3 GetPosition(int index) => points[(head + index) % Capacity];

    /// <summary>Age of a point as a share of <see cref="time"/>: 0 new, 1 gone.</summary>
    public float GetAge(int index) => time > 0 ? GameMath.Clamp01((clock - stamps[(head + index) % Capacity]) / time) : 1f;

    public override Bounds Bounds
    {
        get
        {
            if (count == 0)
            {
                return new Bounds(Transform.Position, default);
            }

            var b = new Bounds(GetPosition(0), default);
            for (var i = 1; i < count; i++)
            {
                b.Encapsulate(GetPosition(i));
            }

            b.Encapsulate(Transform.Position);
            return b;
        }
    }

    public void Clear()
    {
        count = 0;
        head = 0;
        hasLaid = false;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        Clear();
    }

    protected internal override void LateUpdate()
    {
        clock += Time.DeltaTime;

        // Drop the points that have lived their time.
        while (count > 0 && clock - stamps[head] >= time)
        {
            head = (head + 1) % Capacity;
            count--;
        }

        if (!emitting)
        {
            return;
        }

        var p = Transform.Position;
        // Measured from the last point laid, even if it has faded: an object at rest leaves nothing.
        if (hasLaid && Vector3.DistanceSquared(lastLaid, p) < minVertexDistance * minVertexDistance)
        {
            return;
        }

        hasLaid = true;
        lastLaid = p;

        if (count == Capacity)
        {
            head = (head + 1) % Capacity;
            count--;
        }

        var slot = (head + count) % Capacity;
        points[slot] = p;
        stamps[slot] = clock;
        count++;
    }
}
