namespace Tetherfall.Platform.Physics;

/// <summary>An angle range in degrees, measured from the pose the joint was built in.</summary>
public record struct JointLimits(float Min, float Max);
