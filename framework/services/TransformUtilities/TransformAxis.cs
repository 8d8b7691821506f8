/*
 * Names the three axes of a transform for TransformAxes.GetAxis.
 */
namespace TransformUtilities;

public enum TransformAxis
{
    X = 0,
    Y = 1,
    Z = 2,
}
