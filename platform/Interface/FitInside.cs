using System.Numerics;
using Tetherfall.Platform.Core;

namespace Tetherfall.Platform.Interface;

/// <summary>
/// Scales its element evenly to the largest size at which the whole of it fits inside its parent, never
/// above <see cref="maxScale"/>: a layout drawn for one window shape (a portrait phone) stays whole and in
/// proportion in any other, a column in the middle of a wide window. Anchor the element at the parent's
/// middle; its size is its designed size.
/// </summary>
public sealed class FitInside : Behaviour, ILayoutController
{
    /// <summary>The largest scale given (1: never drawn larger than designed).</summary>
    public float maxScale = 1f;

    public void SetLayoutHorizontal()
    {
    }

    public void SetLayoutVertical()
    {
        if (Transform is not RectTransform rt || rt.Parent is not RectTransform parent)
        {
            return;
        }

        var own = rt.SizeDelta;
        var room = parent.RectSize;
        if (own.X <= 0f || own.Y <= 0f || room.X <= 0f || room.Y <= 0f)
        {
            return;
        }

        var scale = MathF.Min(MathF.Min(room.X / own.X, room.Y / own.Y), maxScale > 0f ? maxScale : float.MaxValue);
        rt.LocalScale = new Vector3(scale, scale, 1f);
    }
}
