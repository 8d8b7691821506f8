using Tetherfall.Platform.Core;

namespace Tetherfall.Platform.Animation;

/// <summary>
/// A way from one state (or from any state, with <see cref="AnyState"/> or an empty name) to another,
/// taken when every condition holds and, with an exit time, once the state has played that far.
/// </summary>
[StoredType]
public sealed class AnimatorTransition
{
    public const string AnyState = "Any";

    public string from = "";
    public string to = "";
    public List<AnimatorCondition> conditions = new();
    public bool hasExitTime;

    /// <summary>Normalised time of the source state (1 is the end of its clip).</summary>
    public float exitTime = 1f;

    /// <summary>Seconds over which the two poses blend.</summary>
    public float duration = 0.2f;

    /// <summary>Whether an any-state transition may restart the state it leads to.</summary>
    public bool canTransitionToSelf;

    public bool FromAnyState => string.IsNullOrEmpty(from) || from == AnyState;
}
