using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Tetherfall.Platform.Core;

namespace Tetherfall.Platform.Physics;

/// <summary>A door hinge: the bodies share the anchor and turn about the axis only, within the limits if used.</summary>
public sealed class HingeJoint : Joint
{
    [Stored]
    private bool useLimits;

    [Stored]
    private JointLimits limits = new(-45f, 45f);

    private Jitter2.Dynamics.Constraints.HingeJoint? hinge;

    public bool UseLimits
    {
        get => useLimits;
        set
        {
            useLimits = value;
            SettingsChanged();
        }
    }

    public JointLimits Limits
    {
        get => limits;
        set
        {
            limits = value;
            SettingsChanged();
        }
    }

    /// <summary>The turn about the axis since the joint was built, in degrees.</summary>
    public float Angle => hinge is null ? 0f : (float)hinge.HingeAngle.Angle.Degree;

    internal override void Build(World world, RigidBody body1, RigidBody body2, Vector3 worldAnchor, Vector3 worldAxis)
    {
        var limit = useLimits ? AngularLimit.FromDegree(MathF.Min(limits.Min, limits.Max), MathF.Max(limits.Min, limits.Max)) : AngularLimit.Full;
        hinge = new Jitter2.Dynamics.Constraints.HingeJoint(world, body1, body2, worldAnchor.ToJ(), worldAxis.ToJ(), limit, JointDrive.None);
    }

    internal override void Teardown(World world)
    {
        if (hinge is not null)
        {
            foreach (var c in hinge.Constraints)
            {
                RemoveConstraint(world, c);
            }
        }

        hinge = null;
    }
}
