using Tetherfall.Platform.Content;
using Tetherfall.Platform.Animation;
using Tetherfall.Platform.Core;

/// <summary>A tight trap that snaps shut each time its target is struck.</summary>
public sealed class TrapTigh : Behaviour, ITrap
{
    [Required]
    public Animator? _tighAnimator;

    public void ActiveTrap(string type)
    {
        if (_tighAnimator is null)
        {
            return;
        }

        _tighAnimator.Enabled = true;
        _tighAnimator.SetTrigger("on");
    }
}
