using System.Numerics;
using Tetherfall.Platform.Core;

namespace Tetherfall.Platform.Physics;

/// <summary>A flat volume in the X-Y plane of its object, owned by the nearest flat body on or above it.</summary>
public abstract class Collider2D : Component
{
    [Stored]
    private bool enabled = true;

    [Stored]
    private bool isTrigger;

    [Stored]
    private Vector2 offset;

    internal int Serial;
    internal readonly ListenerCache Listeners = new();

    public bool Enabled
    {
        get => enabled;
        set => SwitchEnabled(ref enabled, value);
    }

    internal override bool EnabledSelf => enabled;

    public bool IsTrigger
    {
        get => isTrigger;
        set => isTrigger = value;
    }

    public Vector2 Offset
    {
        get => offset;
        set => offset = value;
    }

    public Rigidbody2D? AttachedRigidbody => GetComponentInParent<Rigidbody2D>();

    /// <summary>Centre in world X-Y.</summary>
    internal Vector2 WorldCenter
    {
        get
        {
            var p = Transform.TransformPoint(new Vector3(offset, 0f));
            return new Vector2(p.X, p.Y);
        }
    }

    /// <summary>Half size of the box around the volume, in world units.</summary>
    internal abstract Vector2 HalfExtents { get; }

    /// <summary>Radius when the volume is a circle, otherwise a negative number.</summary>
    internal virtual float CircleRadius => -1f;

    protected internal override void OnEnable() => Physics2DWorld.Current.Add(this);

    protected internal override void OnDisable() => Physics2DWorld.Current.Remove(this);

    // Touches go in the order colliders first met the world: one taken up again meets it anew.
    internal override void ReleaseWorldState() => Serial = 0;
}
