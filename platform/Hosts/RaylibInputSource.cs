using System.Numerics;
using Raylib_cs;
using Tetherfall.Platform.Input;

namespace Tetherfall.Platform.Hosts;

/// <summary>
/// Feeds the window's mouse, touches and keyboard to the input layer. The left mouse button is finger 0;
/// further touch points, where the window gets them, are fingers 1 and up. Positions are converted to
/// the game's screen space, with the origin at the bottom left. Button and key changes come from
/// <see cref="WindowEventHook"/> as they happened, so a click within one frame is still a press and a
/// release; without the hook they are found by comparing the state with the last frame's.
/// </summary>
public sealed class RaylibInputSource : IInputSource
{
    private static readonly KeyboardKey[] Map = BuildMap();
    private static readonly Dictionary<int, Key> FromWindowKey = BuildReverseMap();

    private readonly List<WindowEventHook.RawEvent> raw = new();
    private readonly HashSet<Key> down = new();
    private readonly Dictionary<int, Vector2> touchesDown = new();
    private readonly List<int> touchesGone = new();
    private bool mouseDown;
    private Vector2 lastMouse;

    public Vector2 MousePosition => Flip(Raylib.GetMousePosition());

    public bool Focused => Raylib.IsWindowFocused();

    private static Vector2 Flip(Vector2 window) => new(window.X, Core.Screen.Height - window.Y);

    public void ReadEvents(List<InputEvent> events)
    {
        if (WindowEventHook.Installed)
        {
            raw.Clear();
            WindowEventHook.Drain(raw);
            foreach (var e in raw)
            {
                if (e.IsKey)
                {
                    if (FromWindowKey.TryGetValue(e.Code, out var key) && (e.Down ? down.Add(key) : down.Remove(key)))
                    {
                        events.Add(e.Down ? InputEvent.KeyDown(key) : InputEvent.KeyUp(key));
                    }
                }
                else if (e.Code == (int)MouseButton.Left && e.Down != mouseDown)
                {
                    mouseDown = e.Down;
                    var p = Flip(new Vector2(e.X, e.Y));
                    lastMouse = p;
                    events.Add(e.Down ? InputEvent.Down(0, p) : InputEvent.Up(0, p));
                }
            }
        }
        else
        {
            PollChanges(events);
        }

        if (mouseDown)
        {
            var p = MousePosition;
            if (p != lastMouse)
            {
                lastMouse = p;
                events.Add(InputEvent.Move(0, p));
            }
        }

        ReadTouches(events);
    }

    /// <summary>Without the hook: whatever changed since the last frame, as events.</summary>
    private void PollChanges(List<InputEvent> events)
    {
        var mouse = Raylib.IsMouseButtonDown(MouseButton.Left);
        if (mouse != mouseDown)
        {
            mouseDown = mouse;
            lastMouse = MousePosition;
            events.Add(mouse ? InputEvent.Down(0, lastMouse) : InputEvent.Up(0, lastMouse));
        }

        for (var k = 1; k < Map.Length; k++)
        {
            if (Map[k] == KeyboardKey.Null)
            {
                continue;
            }

            var key = (Key)k;
            var isDown = Raylib.IsKeyDown(Map[k]);
            if (isDown ? down.Add(key) : down.Remove(key))
            {
                events.Add(isDown ? InputEvent.KeyDown(key) : InputEvent.KeyUp(key));
            }
        }
    }

    // The desktop window reports the mouse as touch 0 too; real extra touches come after it.
    private void ReadTouches(List<InputEvent> events)
    {
        var count = Raylib.GetTouchPointCount();
        touchesGone.Clear();
        foreach (var id in touchesDown.Keys)
        {
            if (id >= count)
            {
                touchesGone.Add(id);
            }
        }

        foreach (var id in touchesGone)
        {
            events.Add(InputEvent.Up(id, touchesDown[id]));
            touchesDown.Remove(id);
        }

        for (var i = 1; i < count; i++)
        {
            var p = Flip(Raylib.GetTouchPosition(i));
            if (!touchesDown.TryGetValue(i, out var before))
            {
                events.Add(InputEvent.Down(i, p));
            }
            else if (before != p)
            {
                events.Add(InputEvent.Move(i, p));
            }

            touchesDown[i] = p;
        }
    }

    private static Dictionary<int, Key> BuildReverseMap()
    {
        var reverse = new Dictionary<int, Key>();
        for (var k = 1; k < Map.Length; k++)
        {
            if (Map[k] != KeyboardKey.Null)
            {
                reverse[(int)Map[k]] = (Key)k;
            }
        }

        return reverse;
    }

    private static KeyboardKey[] BuildMap()
    {
        var values = Enum.GetValues<Key>();
        var map = new KeyboardKey[(int)values[^1] + 1];
        foreach (var key in values)
        {
            map[(int)key] = key switch
            {
                Key.Escape => KeyboardKey.Escape,
                Key.Space => KeyboardKey.Space,
                Key.Enter => KeyboardKey.Enter,
                Key.Backspace => KeyboardKey.Backspace,
                Key.Tab => KeyboardKey.Tab,
                Key.Left => KeyboardKey.Left,
                Key.Right => KeyboardKey.Right,
                Key.Up => KeyboardKey.Up,
                Key.Down => KeyboardKey.Down,
                Key.LeftShift => KeyboardKey.LeftShift,
                Key.LeftControl => KeyboardKey.LeftControl,
                >= Key.F1 and <= Key.F12 => KeyboardKey.F1 + (key - Key.F1),
                >= Key.A and <= Key.Z => KeyboardKey.A + (key - Key.A),
                >= Key.Digit0 and <= Key.Digit9 => KeyboardKey.Zero + (key - Key.Digit0),
                _ => KeyboardKey.Null,
            };
        }

        return map;
    }
}
