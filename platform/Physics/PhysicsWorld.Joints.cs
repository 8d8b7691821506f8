/*
 * Connects joints to the library bodies of their two sides and undoes it again. AddJoint and
 * RebuildJoint only mark a joint as pending; BuildPendingJoints makes it once its bodies are in
 * the world, and TeardownJoint marks it as pending again so that it can return with them.
 */
using Tetherfall.Platform.Diagnostics;

namespace Tetherfall.Platform.Physics;

// Joints: registered as they come, built once both bodies exist, torn down when either side goes.
public sealed partial class PhysicsWorld
{
    private readonly List<Joint> joints = new();
    private bool jointsPending;

    internal void AddJoint(Joint j)
    {
        j.World = this;
        // Adding a joint twice keeps a single entry, so it is not built twice.
        if (!joints.Contains(j))
        {
            joints.Add(j);
        }

        j.Pending = true;
        jointsPending = true;
    }

    internal void RemoveJoint(Joint j)
    {
        if (disposed)
        {
            return;
        }

        TeardownJoint(j);
        joints.Remove(j);
        // Cleared after the teardown, which sets it for a joint that was built.
        j.Pending = false;
        j.World = null;
    }

    internal void RebuildJoint(Joint j)
    {
        if (j.World != this)
        {
            return;
        }

        TeardownJoint(j);
        j.Pending = true;
        jointsPending = true;
    }

    private void BuildPendingJoints()
    {
        // Cleared before the loop, so that a joint still waiting for a body can set it again.
        jointsPending = false;
        foreach (var j in joints)
        {
            if (!j.Pending || j.IsDestroyed || !j.Live)
            {
                continue;
            }

            var own = j.SceneObject.GetComponent<Rigidbody>();
            var other = j.ConnectedBody;
            if (own?.Body is null || (other is not null && (other.Body is null || other == own)))
            {
                // Waits for its bodies to come into the world.
                jointsPending = true;
                continue;
            }

            try
            {
                // Without a connected body the joint is tied to the world's null body.
                j.Build(world, other?.Body ?? world.NullBody, own.Body, j.WorldAnchor, j.WorldAxis);
            }
            catch (Exception e)
            {
                Log.Exception(e);
                // A joint that failed to build is not tried again until it is added or rebuilt.
                j.Pending = false;
                continue;
            }

            j.Pending = false;
            j.Built = true;
            j.Own = own;
            j.Other = other;
            own.Joints.Add(j);
            if (other is not null)
            {
                other.Joints.Add(j);
                // Remembered at build time, so the teardown undoes what was done here whatever
                // EnableCollision says by then.
                j.KeptApart = !j.EnableCollision;
                if (j.KeptApart)
                {
                    own.AddJointed(other);
                    other.AddJointed(own);
                    DropContacts(own.Body, other.Body);
                }
            }
        }
    }

    private void TeardownJoint(Joint j)
    {
        if (!j.Built)
        {
            return;
        }

        j.Teardown(world);
        j.Built = false;
        j.Pending = true;
        jointsPending = true;
        if (j.Own is { } own)
        {
            own.Joints.Remove(j);
            if (j.Other is { } other)
            {
                if (j.KeptApart)
                {
                    own.RemoveJointed(other);
                    other.RemoveJointed(own);
                }

                other.Joints.Remove(j);
            }
        }

        j.Own = null;
        j.Other = null;
        j.KeptApart = false;
    }
}
