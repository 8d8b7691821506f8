namespace Tetherfall.Platform.Interface;

/// <summary>
/// A component that adjusts its own element during the layout pass, after the element's rectangle has
/// been placed in its parent and before its children are placed. All horizontal steps of an element run
/// before its vertical steps; the element is placed again afterwards, so changes to size, anchors,
/// position or scale take effect in the same frame.
/// </summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();

    void SetLayoutVertical();
}
