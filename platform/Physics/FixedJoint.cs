/*
 * Holds two bodies in the relative pose they have when Build runs, through a library weld;
 * Teardown removes the weld's constraints one by one and drops the reference, so a repeated
 * Teardown does nothing.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;

namespace Tetherfall.Platform.Physics;

/// <summary>Welds the two bodies together as they stand.</summary>
public sealed class FixedJoint : Joint
{
    private WeldJoint? weld;

    internal override void Build(World world, RigidBody body1, RigidBody body2, Vector3 worldAnchor, Vector3 worldAxis)
    {
        weld = new WeldJoint(world, body1, body2, worldAnchor.ToJ());
    }

    internal override void Teardown(World world)
    {
        if (weld is not null)
        {
            foreach (var c in weld.Constraints)
            {
                RemoveConstraint(world, c);
            }
        }

        weld = null;
    }
}
