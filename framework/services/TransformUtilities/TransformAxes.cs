/*
 * Gives callers one place to get the axis objects, either directly or through an enum value. Each
 * property forwards to a singleton that is created on first use.
 */
namespace TransformUtilities;

/// <summary>The shared axis objects, by axis.</summary>
public static class TransformAxes
{
    public static ITransformAxis XAxis => TransformXAxis.Instance;

    public static ITransformAxis YAxis => TransformYAxis.Instance;

    public static ITransformAxis ZAxis => TransformZAxis.Instance;

    public static IRectTransformAxis RectXAxis => RectTransformXAxis.Instance;

    public static IRectTransformAxis RectYAxis => RectTransformYAxis.Instance;

    /// <summary>
    /// Values other than X and Y, including undefined ones, fall through to Z rather than throw.
    /// </summary>
    public static ITransformAxis GetAxis(TransformAxis axis) => axis switch
    {
        TransformAxis.X => XAxis,
        TransformAxis.Y => YAxis,
        _ => ZAxis,
    };

    /// <summary>
    /// Anything but X gives the Y axis.
    /// </summary>
    public static IRectTransformAxis GetRectAxis(RectTransformAxis axis) => axis == RectTransformAxis.X ? RectXAxis : RectYAxis;
}
