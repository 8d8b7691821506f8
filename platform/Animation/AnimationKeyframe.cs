using System.Numerics;
using Tetherfall.Platform.Core;

namespace Tetherfall.Platform.Animation;

/// <summary>A value of a track at a time in seconds.</summary>
[StoredType]
public struct AnimationKeyframe
{
    public float time;
    public Vector3 value;

    public AnimationKeyframe(float time, Vector3 value)
    {
        this.time = time;
        this.value = value;
    }
}
