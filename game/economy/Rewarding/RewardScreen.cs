/*
 * Holds references to the parts of the reward screen and exposes them through getters, with no
 * logic of its own. RewardAnimator reaches it through a RewardScreenAssetLink, opens and scales
 * the panel, writes the title and hooks the buttons, reading each part as possibly null.
 */
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Interface;
using Tetherfall.Platform.Tweens;

namespace UI;

/// <summary>The interface half of a reward presentation: its panel, title and buttons.</summary>
public sealed class RewardScreen : Behaviour
{
    public TextLabel? m_Title;
    public RectTransform? m_Panel;
    public ButtonAnimation? m_ClaimButton;
    public ButtonAnimation? m_NoButton;
    public TweenAnimationBase? m_ClaimButtonAnimation;
    public Button? m_TapArea;

    public TextLabel? Title => m_Title;

    public RectTransform? Panel => m_Panel;

    public ButtonAnimation? ClaimButton => m_ClaimButton;

    public ButtonAnimation? NoButton => m_NoButton;

    public TweenAnimationBase? ClaimButtonAnimation => m_ClaimButtonAnimation;

    public Button? TapArea => m_TapArea;
}
