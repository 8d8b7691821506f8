using System.Numerics;
using Slicing;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Input;
using Tetherfall.Platform.Interface;
using Tetherfall.Platform.Rendering;

namespace Tetherfall.App.Autoplay;

/// <summary>
/// One swing of the sword as a player makes it: the finger goes down, drags the pole to one side of the
/// target and sweeps it across, then lifts. The bot watches where the pole is on the screen each frame
/// and steers the finger, as a player's eye does; the finger never moves faster than a quick hand.
/// </summary>
internal sealed class SwordSwipe
{
    /// <summary>Farthest finger travel in one frame, pixels, of the bot's quick hand (about 2,000 pixels a second at 60 frames).</summary>
    public const float QuickStep = 34f;

    /// <summary>A swing of the quick hand longer than this is given up, as a player would lift and try again.</summary>
    private const int QuickFrames = 45;

    /// <summary>Farthest finger travel in one frame for this hand.</summary>
    private readonly float maxStep;
    private readonly int maxFrames;

    /// <param name="speedShare">The hand's speed as a share of the quick hand's (1: the bot's own).</param>
    public SwordSwipe(float speedShare = 1f)
    {
        maxStep = QuickStep * speedShare;
        maxFrames = (int)MathF.Ceiling(QuickFrames / speedShare);
    }

    /// <summary>How far from the blade's shoulder a target may stand and still be reached.</summary>
    public const float Reach = 4.3f;

    private readonly Vector3[] waypoints = new Vector3[2];
    private int next;
    private int frames;
    private Vector2 finger;

    public bool Active { get; private set; }

    /// <summary>The sword of the level, when it is live (the level is being played).</summary>
    public static SwordController? LiveSword()
    {
        var sword = SceneObject.FindFirst<SwordController>();
        return sword is { IsActiveAndEnabled: true } ? sword : null;
    }

    /// <summary>Plans a sweep across <paramref name="target"/>; false when the sword cannot reach it from here.</summary>
    public bool Plan(SwordController sword, Camera cam, Vector3 target, float halfLength, float side)
    {
        if (sword.m_Arm is not { } arm || sword.m_Pole is not { } pole)
        {
            return false;
        }

        var shoulder = arm.Position;
        var toTarget = target - shoulder;
        if (toTarget.Length() > Reach)
        {
            return false;
        }

        // The pole lives on a plane square to the camera through the box's centre: aim it where the
        // line from the shoulder through the target meets that plane.
        var forward = cam.Transform.Forward;
        var along = Vector3.Dot(toTarget, forward);
        if (along < 0.2f)
        {
            return false;
        }

        var aim = shoulder + (toTarget * (Vector3.Dot(sword.BoxCentre(cam) - shoulder, forward) / along));
        var across = cam.Transform.Right * halfLength * side;
        waypoints[0] = aim - across;
        waypoints[1] = aim + across;

        var p = cam.WorldToScreenPoint(pole.Position);
        finger = new Vector2(Math.Clamp(p.X, 40f, Screen.Width - 40f), Math.Clamp(p.Y, 300f, Screen.Height - 300f));
        if (InterfaceSystem.Current.IsPointerOverInterface(finger))
        {
            finger = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.55f);
        }

        next = 0;
        frames = 0;
        Active = true;
        return true;
    }

    public void Begin(InputState input) => input.Press(finger);

    /// <summary>One frame of the swing; false once it is over (the finger is lifted then).</summary>
    public bool Step(InputState input, SwordController sword, Camera cam)
    {
        if (!Active)
        {
            return false;
        }

        frames++;
        if (sword.m_Pole is not { } pole || frames > maxFrames || !sword.IsActiveAndEnabled)
        {
            return End(input);
        }

        var p = cam.WorldToScreenPoint(pole.Position);
        var w = cam.WorldToScreenPoint(waypoints[next]);
        var d = new Vector2(w.X - p.X, w.Y - p.Y);
        var left = d.Length();
        if (left < 14f)
        {
            next++;
            if (next >= waypoints.Length)
            {
                return End(input);
            }

            return true;
        }

        // The pole answers a drag in screen fractions, so a finger moves the pole further across the
        // narrow side of the screen: the finger's direction is stretched to make up for it.
        var dir = Vector2.Normalize(new Vector2(d.X / left * Screen.Width, d.Y / left * Screen.Height));
        var step = Math.Clamp(left, 6f, maxStep);
        finger = Vector2.Clamp(finger + (dir * step), new Vector2(2f, 2f), new Vector2(Screen.Width - 2f, Screen.Height - 2f));
        input.Drag(finger);
        return true;
    }

    /// <summary>Lifts the finger now (the sword went away or the level ended).</summary>
    public void Cancel(InputState input)
    {
        if (Active)
        {
            End(input);
        }
    }

    private bool End(InputState input)
    {
        input.Release();
        Active = false;
        return false;
    }
}
