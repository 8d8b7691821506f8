using Tetherfall.Platform.Content;
using Tetherfall.Platform.Animation;
using Tetherfall.Platform.Core;

/// <summary>A two-leaf gate over a drop: each leaf swings open when its animator is switched on.</summary>
public sealed class TrapGate : Behaviour, ITrap
{
    [Required]
    public Animator? _rightAnimator;

    [Required]
    public Animator? _leftAnimator;

    public void ActiveTrap(string type)
    {
        var side = type switch
        {
            "Right" => _rightAnimator,
            "Left" => _leftAnimator,
            _ => null,
        };

        if (side is not null)
        {
            side.Enabled = true;
        }
    }
}
