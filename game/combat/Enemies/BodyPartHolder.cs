using Tetherfall.Platform.Core;
using Tetherfall.Platform.Physics;

/// <summary>
/// A piece of a body part that may have broken off: it looks a short way along a chosen direction for
/// the body it belongs to and hangs on it by its hinge, or, finding nothing, drops its hinge and falls free.
/// </summary>
public sealed class BodyPartHolder : Behaviour
{
    // Only the layer of body parts (layer 3) is searched.
    private const int BodyPartMask = 8;

    private const float ProbeLength = 0.3f;

    /// <summary>The probe direction in the part's own axes (right, up, forward).</summary>
    public System.Numerics.Vector3 m_RaycastMultiplier;

    public HingeJoint? m_HingeJoint;

    public void CheckConnection()
    {
        // Pieces cut from one part share its name; two digits tell them apart.
        SceneObject.Name = $"{SceneObject.Name} {Rng.Range(0, 10)}{Rng.Range(0, 10)}";

        var t = Transform;
        var m = m_RaycastMultiplier;
        var direction = (t.Right * m.X) + (t.Up * m.Y) + (t.Forward * m.Z);
        if (Physics.Raycast(t.Position, direction, out var hit, ProbeLength, BodyPartMask))
        {
            t.SetParent(hit.Transform);
            if (m_HingeJoint.Alive())
            {
                m_HingeJoint.ConnectedBody = hit.Rigidbody;
            }
        }
        else
        {
            Destroy(m_HingeJoint);
        }
    }

    public void Disconnect() => Transform.SetParent(null);
}
