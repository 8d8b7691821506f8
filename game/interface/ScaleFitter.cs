using Tetherfall.Platform.Core;
using Tetherfall.Platform.Interface;
using TransformUtilities;

/// <summary>
/// Scales an interface element so that one of its edges meets an edge of its parent, chosen by how far
/// each candidate is; used to fit artwork to screens of different shapes.
/// </summary>
public sealed class ScaleFitter : Behaviour, ILayoutController
{
    public enum ScaleMode
    {
        None = 0,
        ClosestEdge = 1,
        CloseEdge = 2,
        FarEdge = 3,
        FarthestEdge = 4,
    }

    public enum AxisScaleMode
    {
        Free = 0,
        WidthControlsHeight = 1,
        HeightControlsWidth = 2,
    }

    // Scratch space for the four candidate factors; the layout pass runs one fitter at a time.
    private static readonly float[] m_Amplifies = new float[4];

    [Stored]
    private AxisScaleMode m_ScaleAxis = AxisScaleMode.WidthControlsHeight;

    [Stored]
    private ScaleMode m_WidthScale = ScaleMode.None;

    [Stored]
    private ScaleMode m_HeightScale = ScaleMode.None;

    public AxisScaleMode ScaleAxis
    {
        get => m_ScaleAxis;
        set => m_ScaleAxis = value;
    }

    public ScaleMode WidthScale
    {
        get => m_WidthScale;
        set => m_WidthScale = value;
    }

    public ScaleMode HeightScale
    {
        get => m_HeightScale;
        set => m_HeightScale = value;
    }

    public void SetLayoutHorizontal()
    {
        if (m_WidthScale == ScaleMode.None || m_ScaleAxis == AxisScaleMode.HeightControlsWidth || !TryRects(out var rect, out var parent))
        {
            return;
        }

        var f = Factor(rect, parent, TransformAxes.RectXAxis, rect.LocalScale.X, m_WidthScale);
        var s = rect.LocalScale;
        rect.LocalScale = m_ScaleAxis == AxisScaleMode.WidthControlsHeight ? s * f : s with { X = s.X * f };
    }

    public void SetLayoutVertical()
    {
        if (m_HeightScale == ScaleMode.None || m_ScaleAxis == AxisScaleMode.WidthControlsHeight || !TryRects(out var rect, out var parent))
        {
            return;
        }

        var f = Factor(rect, parent, TransformAxes.RectYAxis, rect.LocalScale.Y, m_HeightScale);
        var s = rect.LocalScale;
        rect.LocalScale = m_ScaleAxis == AxisScaleMode.HeightControlsWidth ? s * f : s with { Y = s.Y * f };
    }

    private bool TryRects(out RectTransform rect, out RectTransform parent)
    {
        rect = (Transform as RectTransform)!;
        parent = (Transform.Parent as RectTransform)!;
        return rect is not null && parent is not null;
    }

    /// <summary>The factor that puts an element edge on a parent edge, picked by <paramref name="mode"/> among the four pairings.</summary>
    public static float Factor(RectTransform rect, RectTransform parent, IRectTransformAxis axis, float currentScale, ScaleMode mode)
    {
        var size = axis.GetRectSize(rect);
        var pivot = axis.GetPivot(rect);
        var anchored = axis.GetAnchoredPosition(rect);
        var reference = axis.GetAnchorReference(rect);
        var parentSize = axis.GetRectSize(parent);
        var k = 0;
        for (var t = 0; t <= 1; t++)
        {
            for (var b = 0; b <= 1; b++)
            {
                var e = size * (pivot - b);
                m_Amplifies[k++] = e == 0 ? 1f : (anchored + parentSize * (reference - t)) / e / currentScale;
            }
        }

        Sort(m_Amplifies);
        return m_Amplifies[(int)mode - 1];
    }

    private static void Sort(float[] a)
    {
        for (var i = a.Length - 1; i >= 1; i--)
        {
            for (var j = 0; j < i; j++)
            {
                if (Greater(ref a[j], ref a[j + 1]))
                {
                    (a[j], a[j + 1]) = (a[j + 1], a[j]);
                }
            }
        }
    }

    // Equal sizes with at least one non-negative value settle on the positive value, unswapped.
    private static bool Greater(ref float x, ref float y)
    {
        var ax = MathF.Abs(x);
        var ay = MathF.Abs(y);
        if (ax == ay)
        {
            if (x >= 0 || y >= 0)
            {
                x = ax;
                y = ay;
            }

            return false;
        }

        return ax > ay;
    }
}
