using System.Numerics;

namespace Tetherfall.Platform.Input;

/// <summary>A device the input layer polls once a frame (the window's mouse, touches and keyboard).</summary>
public interface IInputSource
{
    /// <summary>Fingers down now: id and screen position (origin bottom left).</summary>
    void ReadPointers(List<(int FingerId, Vector2 Position)> down);

    bool IsKeyDown(Key key);

    Vector2 MousePosition { get; }
}
