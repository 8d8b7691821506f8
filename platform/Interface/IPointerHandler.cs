namespace Tetherfall.Platform.Interface;

/// <summary>
/// An element that reacts to fingers. A press goes to the nearest handler on the hit graphic's object
/// or above it; a click is a press and a release that reach the same handler.
/// </summary>
public interface IPointerHandler
{
    void OnPointerDown(in PointerEvent e);

    void OnPointerUp(in PointerEvent e);

    void OnPointerClick(in PointerEvent e);

    /// <summary>The pressing finger moved.</summary>
    void OnPointerDrag(in PointerEvent e)
    {
    }
}
