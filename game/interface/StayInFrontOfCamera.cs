using System.Numerics;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Rendering;

/// <summary>
/// Keeps a world object (the reward stand) at a fixed place in front of the main camera, facing the
/// same way, so 3D models shown on it sit in the clear middle of an interface screen.
/// </summary>
public sealed class StayInFrontOfCamera : Behaviour
{
    /// <summary>The place in the camera's own axes (+Z is straight ahead).</summary>
    public Vector3 offset = new(0f, 0f, 2f);

    protected override void LateUpdate()
    {
        if (Camera.Main is not { } cam)
        {
            return;
        }

        var view = cam.Transform;
        Transform.Position = view.Position + Vector3.Transform(offset, view.Rotation);
        Transform.Rotation = view.Rotation;
    }
}
