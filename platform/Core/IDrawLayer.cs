namespace Tetherfall.Platform.Core;

/// <summary>
/// Something the window draws each frame, in ascending <see cref="Order"/>: the 3D world first
/// (order 0), then effects, then the interface canvas (order 1000 and up). Headless runs draw nothing.
/// </summary>
public interface IDrawLayer
{
    int Order { get; }

    void Draw();
}
