namespace Tetherfall.Platform.Tweens;

/// <summary>What a <see cref="Tweener"/> drives and through which kind of setter.</summary>
internal enum ValueKind
{
    None,
    Float,
    Int,
    Vector2,
    Vector3,
    Vector4,
    Color,
    Quaternion,
    AxisRotation,
    Punch,
    Shake,
    CountText,
    Path,
}
