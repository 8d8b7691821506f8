using Tetherfall.Platform.Core;
using Tetherfall.Platform.Tweens;

namespace Zandel.Framework.UI.ActionsAndEvents;

/// <summary>A button event that stays quiet while the button's own animation plays.</summary>
public class AnimationButtonEvent : NonStackableButtonEvent
{
    [Stored]
    protected TweenAnimationBase? m_Animation;

    public TweenAnimationBase? Animation
    {
        get => m_Animation;
        set => m_Animation = value;
    }

    public override bool IsPlayaing => m_Animation.Alive() && m_Animation.HasTween && m_Animation.IsPlaying;
}
