/*
 * Builds a ball joint from three constraints between the same two bodies: a socket that holds the
 * anchor, a cone that limits swing and a limit on twist about the axis. The setters keep values as
 * given and call SettingsChanged; clamping and ordering happen only in Build. Teardown removes the
 * constraints and then drops the references to them.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Tetherfall.Platform.Core;

namespace Tetherfall.Platform.Physics;

/// <summary>
/// A shoulder or hip: the bodies share the anchor, the axis may swing away from where it started by
/// at most the swing limit, and twist about itself within the twist limits (degrees).
/// </summary>
public sealed class BallJoint : Joint
{
    [Stored]
    private float swingLimit = 45f;

    [Stored]
    private JointLimits twistLimits = new(-30f, 30f);

    private BallSocket? socket;
    private ConeLimit? cone;
    private TwistAngle? twist;

    public float SwingLimit
    {
        get => swingLimit;
        set
        {
            swingLimit = value;
            SettingsChanged();
        }
    }

    public JointLimits TwistLimits
    {
        get => twistLimits;
        set
        {
            twistLimits = value;
            SettingsChanged();
        }
    }

    internal override void Build(World world, RigidBody body1, RigidBody body2, Vector3 worldAnchor, Vector3 worldAxis)
    {
        socket = world.CreateConstraint<BallSocket>(body1, body2);
        socket.Initialize(worldAnchor.ToJ());
        // Keeps the cone within 0 to 179 degrees: a stored -20 gives 0, a stored 200 gives 179.
        var swing = Math.Clamp(swingLimit, 0f, 179f);
        cone = world.CreateConstraint<ConeLimit>(body1, body2);
        cone.Initialize(worldAxis.ToJ(), AngularLimit.FromDegree(0f, swing));
        twist = world.CreateConstraint<TwistAngle>(body1, body2);
        // The two limits are sorted before clamping, so they may be stored in either order: 30 and
        // -200 give lo = -179 and hi = 30.
        var lo = Math.Clamp(MathF.Min(twistLimits.Min, twistLimits.Max), -179f, 179f);
        var hi = Math.Clamp(MathF.Max(twistLimits.Min, twistLimits.Max), -179f, 179f);
        twist.Initialize(worldAxis.ToJ(), worldAxis.ToJ(), AngularLimit.FromDegree(lo, hi));
    }

    internal override void Teardown(World world)
    {
        RemoveConstraint(world, twist);
        RemoveConstraint(world, cone);
        RemoveConstraint(world, socket);
        socket = null;
        cone = null;
        twist = null;
    }
}
