/*
 * Names the two axes a rectangle has, for TransformAxes.GetRectAxis.
 */
namespace TransformUtilities;

public enum RectTransformAxis
{
    X = 0,
    Y = 1,
}
