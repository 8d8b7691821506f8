namespace Tetherfall.Platform.Physics;

/// <summary>An angle range in degrees, measured from the pose the joint was built in.</summary>
public struct JointLimits
{
    public float Min;

    public float Max;

    public JointLimits(float min, float max)
    {
        Min = min;
        Max = max;
    }
}
