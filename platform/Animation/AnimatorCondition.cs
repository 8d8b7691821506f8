using Tetherfall.Platform.Core;

namespace Tetherfall.Platform.Animation;

/// <summary>One test of a parameter that a transition needs.</summary>
[StoredType]
public sealed class AnimatorCondition
{
    public string parameter = "";
    public AnimatorConditionMode mode = AnimatorConditionMode.If;
    public float threshold;
}
