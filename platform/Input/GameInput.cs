/*
 * Forwards static calls for touches, mouse, keys and focus to the input state of whichever engine
 * is current, and stores nothing itself, so results depend on which engine that is.
 */
using System.Numerics;

namespace Tetherfall.Platform.Input;

/// <summary>The current engine's input, for game code.</summary>
public static class GameInput
{
    /// <summary>
    /// Looked up again on each access, not cached in a field, so after the current engine changes
    /// the next call reads the new one's input.
    /// </summary>
    private static InputState S => Core.Engine.Current.Input;

    public static int TouchCount => S.TouchCount;

    public static Touch GetTouch(int index) => S.GetTouch(index);

    public static IReadOnlyList<Touch> Touches => S.Touches;

    public static Vector2 MousePosition => S.MousePosition;

    public static bool GetMouseButton(int button) => S.GetMouseButton(button);

    public static bool GetMouseButtonDown(int button) => S.GetMouseButtonDown(button);

    public static bool GetMouseButtonUp(int button) => S.GetMouseButtonUp(button);

    public static bool GetKey(Key key) => S.GetKey(key);

    public static bool GetKeyDown(Key key) => S.GetKeyDown(key);

    /// <summary>True in the frame the window lost its focus.</summary>
    public static bool FocusLost => S.FocusLost;

    public static bool GetKeyUp(Key key) => S.GetKeyUp(key);
}
