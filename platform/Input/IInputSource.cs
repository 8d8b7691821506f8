using System.Numerics;

namespace Tetherfall.Platform.Input;

/// <summary>
/// A device the input layer reads once a frame (the window's mouse, touches and keyboard). It hands over
/// every press, move and release it saw since the last read, oldest first, so that a click shorter
/// than a frame still arrives as a press and a release.
/// </summary>
public interface IInputSource
{
    /// <summary>Adds the events since the last call, in the order they happened.</summary>
    void ReadEvents(List<InputEvent> events);

    /// <summary>Where the mouse is now (screen pixels, origin bottom left), pressed or not.</summary>
    Vector2 MousePosition { get; }

    /// <summary>Whether the window has the keyboard and mouse now.</summary>
    bool Focused => true;
}

public enum InputEventKind
{
    PointerDown,
    PointerMove,
    PointerUp,
    KeyDown,
    KeyUp,
}

/// <summary>One press, move or release of a finger (the mouse is finger 0) or a key.</summary>
public readonly record struct InputEvent(InputEventKind Kind, int Finger, Vector2 Position, Key Key)
{
    public static InputEvent Down(int finger, Vector2 position) => new(InputEventKind.PointerDown, finger, position, Key.None);

    public static InputEvent Move(int finger, Vector2 position) => new(InputEventKind.PointerMove, finger, position, Key.None);

    public static InputEvent Up(int finger, Vector2 position) => new(InputEventKind.PointerUp, finger, position, Key.None);

    public static InputEvent KeyDown(Key key) => new(InputEventKind.KeyDown, 0, default, key);

    public static InputEvent KeyUp(Key key) => new(InputEventKind.KeyUp, 0, default, key);

    public bool IsKey => Kind is InputEventKind.KeyDown or InputEventKind.KeyUp;
}
