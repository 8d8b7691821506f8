using System.Numerics;
using Raylib_cs;
using Tetherfall.Platform.Input;

namespace Tetherfall.Platform.Hosts;

/// <summary>
/// Feeds the window's mouse, touches and keyboard to the input layer. The left mouse button is finger 0;
/// further touch points, where the window gets them, are fingers 1 and up. Positions are converted to
/// the game's screen space, with the origin at the bottom left.
/// </summary>
public sealed class RaylibInputSource : IInputSource
{
    private static readonly KeyboardKey[] Map = BuildMap();

    public Vector2 MousePosition
    {
        get
        {
            var p = Raylib.GetMousePosition();
            return new Vector2(p.X, Raylib.GetScreenHeight() - p.Y);
        }
    }

    public void ReadPointers(List<(int FingerId, Vector2 Position)> down)
    {
        var height = Raylib.GetScreenHeight();
        if (Raylib.IsMouseButtonDown(MouseButton.Left))
        {
            down.Add((0, MousePosition));
        }

        // The desktop window reports the mouse as touch 0 too; real extra touches come after it.
        var touches = Raylib.GetTouchPointCount();
        for (var i = 1; i < touches; i++)
        {
            var p = Raylib.GetTouchPosition(i);
            down.Add((i, new Vector2(p.X, height - p.Y)));
        }
    }

    public bool IsKeyDown(Key key)
    {
        var k = (int)key;
        return k > 0 && k < Map.Length && Map[k] != KeyboardKey.Null && Raylib.IsKeyDown(Map[k]);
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
