namespace Tetherfall.Platform.Animation;

public enum AnimatorParameterType
{
    Float = 0,
    Int = 1,
    Bool = 2,

    /// <summary>A bool that switches itself off when a transition uses it.</summary>
    Trigger = 3,
}
