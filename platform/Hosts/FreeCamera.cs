using System.Numerics;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Diagnostics;
using Tetherfall.Platform.Input;
using Tetherfall.Platform.Rendering;

namespace Tetherfall.Platform.Hosts;

/// <summary>
/// A debug camera for looking round a level: F6 pauses the game (time scale 0) and draws the frame
/// from a camera of its own, moved by the keys (W/S forward and back, A/D sideways, Q/E down and up,
/// the arrows turn it, Shift moves faster), without the interface over it; F6 again gives the game its
/// camera and its time back. The
/// game's camera is only borrowed while a frame is drawn, so nothing in the level sees the free one.
/// </summary>
public sealed class FreeCamera
{
    public const Key Toggle = Key.F6;

    /// <summary>Draw layers from this order up (the camera and overlay canvases) are not drawn under the free camera.</summary>
    public const int InterfaceOrder = 500;

    private const float Speed = 8f;
    private const float TurnSpeed = 70f;

    private readonly Engine engine;
    private float timeScaleBefore;
    private Vector3 position;
    private float yaw;
    private float pitch;
    private Vector3 borrowedPosition;
    private Quaternion borrowedRotation;
    private Camera? borrowed;

    public FreeCamera(Engine engine) => this.engine = engine;

    public bool Active { get; private set; }

    /// <summary>Reads the keys of the last frame: F6 switches the free camera, the others move it.</summary>
    public void Update(float realDelta)
    {
        var input = engine.Input;
        if (input.GetKeyDown(Toggle))
        {
            if (Active)
            {
                Active = false;
                engine.Time.TimeScale = timeScaleBefore;
                Log.Info("Free camera off; the game plays on.");
            }
            else if (Camera.Main is { } cam)
            {
                Active = true;
                timeScaleBefore = engine.Time.TimeScale;
                engine.Time.TimeScale = 0f;
                position = cam.Transform.Position;
                var f = cam.Transform.Forward;
                yaw = MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
                pitch = -MathF.Asin(Math.Clamp(f.Y, -1f, 1f)) * 180f / MathF.PI;
                Log.Info("Free camera on, the game paused: W/A/S/D move, Q/E down and up, arrows turn, Shift faster; F6 to go back.");
            }
        }

        if (!Active)
        {
            return;
        }

        var dt = Math.Clamp(realDelta, 0f, 0.1f);
        yaw += Axis(input, Key.Right, Key.Left) * TurnSpeed * dt;
        pitch = Math.Clamp(pitch + (Axis(input, Key.Down, Key.Up) * TurnSpeed * dt), -89f, 89f);
        var rotation = Rotation();
        var speed = Speed * (input.GetKey(Key.LeftShift) ? 4f : 1f) * dt;
        var move = (Vector3.Transform(Vector3.UnitZ, rotation) * Axis(input, Key.W, Key.S))
            + (Vector3.Transform(Vector3.UnitX, rotation) * Axis(input, Key.D, Key.A))
            + (Vector3.UnitY * Axis(input, Key.E, Key.Q));
        position += move * speed;
    }

    /// <summary>Puts the main camera where the free one is, for the frame about to be drawn.</summary>
    public void BeginDraw()
    {
        if (!Active || Camera.Main is not { } cam)
        {
            return;
        }

        borrowed = cam;
        borrowedPosition = cam.Transform.Position;
        borrowedRotation = cam.Transform.Rotation;
        cam.Transform.Position = position;
        cam.Transform.Rotation = Rotation();
    }

    /// <summary>Gives the main camera back its own place once the frame is drawn.</summary>
    public void EndDraw()
    {
        if (borrowed is { } cam && cam.Alive())
        {
            cam.Transform.Position = borrowedPosition;
            cam.Transform.Rotation = borrowedRotation;
        }

        borrowed = null;
    }

    private Quaternion Rotation() => Quaternion.CreateFromYawPitchRoll(yaw * MathF.PI / 180f, pitch * MathF.PI / 180f, 0f);

    private static float Axis(InputState input, Key plus, Key minus) => (input.GetKey(plus) ? 1f : 0f) - (input.GetKey(minus) ? 1f : 0f);
}
