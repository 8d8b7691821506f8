using Tetherfall.Platform.Core;

namespace TransformUtilities;

/// <summary>The rectangle's own area in its local space, from its parent's laid-out size.</summary>
internal static class RectAxisMath
{
    public static Rect LocalRect(RectTransform rect)
    {
        var parentSize = rect.Parent is RectTransform p ? p.RectSize : System.Numerics.Vector2.Zero;
        return rect.ComputeLocalRect(parentSize);
    }
}
