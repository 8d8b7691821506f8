/*
 * Runs the power offer from opening to closing. ShowPanel activates the object, which lets
 * OnEnable hook the clicks and clear old choices, then starts the refuse timer and the appearing
 * animation. A card click goes through its PowerRegisteror to SelectPower, which asks for a reward
 * video; the video's callback sets the card's resource and calls HidePanel, while the refuse
 * button reaches HidePanel without a grant. m_IsShown and IsPanelTransiting together turn away
 * calls that would overlap.
 */
using Tetherfall.Platform.Audio;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Interface;
using Tetherfall.Platform.Tweens;
using Zandel.Framework.GenericEventSystem;
using Zandel.Framework.PrimaryResourceSystem;

namespace UI.SuperPowerManaging;

/// <summary>
/// The power offer before a level: a card per power; a card and a video later that power is the
/// player's from the first shot. The refuse button comes after a moment, so the offer is seen first.
/// </summary>
public sealed class SuperPowerPanel : Behaviour, IMultipleEventHandler, IMultipleEvent
{
    [Serializable]
    public sealed class PowerButton
    {
        public ButtonAnimation? m_Button;

        /// <summary>Set when this card's power is granted; the level's activator reads the same resource.</summary>
        public BoolResource? m_IsChosen;
    }

    /// <summary>One card's click, hooked while the panel is live.</summary>
    public sealed class PowerRegisteror
    {
        private readonly ClickHooks clicks = new();

        public PowerRegisteror(SuperPowerPanel panel, int powerIndex)
        {
            m_Panel = panel;
            m_PowerIndex = powerIndex;
        }

        public int m_PowerIndex;

        public SuperPowerPanel m_Panel;

        /// <summary>
        /// Called from OnEnable and undone in OnDisable, so a card is hooked once per activation of
        /// the panel.
        /// </summary>
        public void RegisterButton() => clicks.Hook(m_Panel.m_PowerCards[m_PowerIndex].m_Button?.Button, () => m_Panel.SelectPower(m_PowerIndex));

        public void UnregisterButton() => clicks.UnhookAll();
    }

    public PowerButton[] m_PowerCards = Array.Empty<PowerButton>();

    public ButtonAnimation? m_NoButton;

    public TweenAnimationBase? m_Appearing;

    public TweenAnimationBase? m_Disappearing;

    /// <summary>Real seconds after the panel starts to show before the refuse button does.</summary>
    public float m_NoButtonAppearingDelay = 3f;

    public GlobalSoundPlayer? m_SoundPlayer;

    public AudioClip? m_AppearingSound;

    public AudioClip? m_DisappearingSound;

    public AudioMixerGroup? m_SoundsOutput;

    [NotStored]
    public bool m_IsShown;

    /// <summary>
    /// -1 while nothing is picked. SelectPower accepts a card only then, and ShowPanel puts it back
    /// to -1.
    /// </summary>
    [NotStored]
    public int m_SelectedPowerIndex = -1;

    public readonly CustomEvent OnClosePanel = new();

    public readonly CustomEvent OnShownPanel = new();

    private readonly ClickHooks clicks = new();
    private PowerRegisteror[] m_PowerRegisterors = Array.Empty<PowerRegisteror>();
    private Tween m_WaitingForNoButton;
    private Action<IMultipleEventHandler>? m_OnDestroy;

    public bool IsShown => m_IsShown;

    /// <summary>
    /// A missing animation counts as not playing, so it does not hold up showing or hiding.
    /// </summary>
    private bool IsPanelTransiting => (m_Appearing?.IsPlaying ?? false) || (m_Disappearing?.IsPlaying ?? false);

    /// <summary>
    /// Builds one registeror per card for OnEnable to walk; a card added to m_PowerCards after this
    /// gets no click.
    /// </summary>
    protected override void OnCreate()
    {
        m_PowerRegisterors = new PowerRegisteror[m_PowerCards.Length];
        for (var i = 0; i < m_PowerCards.Length; i++)
        {
            m_PowerRegisterors[i] = new PowerRegisteror(this, i);
        }
    }

    protected override void OnEnable()
    {
        m_IsShown = true;
        foreach (var r in m_PowerRegisterors)
        {
            r.RegisterButton();
        }

        clicks.Hook(m_NoButton?.Button, OnNoClick);
        // Choices from an earlier offer are wiped on each activation, so after a refusal the
        // cards' resources read false.
        foreach (var card in m_PowerCards)
        {
            card.m_IsChosen?.SetValue(false);
        }

        m_NoButton?.SceneObject.SetActive(false);
    }

    protected override void OnDisable()
    {
        m_IsShown = false;
        foreach (var r in m_PowerRegisterors)
        {
            r.UnregisterButton();
        }

        clicks.UnhookAll();
    }

    protected override void OnDestroy()
    {
        // The timer's callback reaches for the refuse button, so it must not outlive the panel.
        m_WaitingForNoButton.Kill();
        m_OnDestroy?.Invoke(this);
    }

    public void ShowPanel()
    {
        // A set m_IsShown on an inactive object does not stop the panel from opening; a running
        // animation does.
        if ((m_IsShown && SceneObject.ActiveSelf) || IsPanelTransiting)
        {
            return;
        }

        m_IsShown = true;
        SceneObject.SetActive(true);
        m_SelectedPowerIndex = -1;
        Play(m_AppearingSound);
        // Started after the activation above, because OnEnable hides the refuse button. Killing
        // the earlier timer keeps a previous showing from revealing the button too soon.
        m_WaitingForNoButton.Kill();
        m_WaitingForNoButton = Tween.Sequence().AppendInterval(m_NoButtonAppearingDelay)
            .AppendCallback(() => m_NoButton?.SceneObject.SetActive(true)).SetUpdate(true);
        // OnShownPanel marks the end of the appearing animation, or comes at once when there is
        // none.
        if (m_Appearing is not null && m_Appearing.HasTween)
        {
            m_Appearing.Tween.OnComplete(() => OnShownPanel.Invoke());
            m_Appearing.Restart();
        }
        else
        {
            OnShownPanel.Invoke();
        }
    }

    /// <summary>
    /// OnClosePanel is raised within this call, while the object stays active until the
    /// disappearing animation completes. Listeners must not take the event to mean that the panel
    /// has left the screen.
    /// </summary>
    public void HidePanel()
    {
        if (!m_IsShown || IsPanelTransiting)
        {
            return;
        }

        m_IsShown = false;
        if (m_Disappearing is not null && m_Disappearing.HasTween)
        {
            m_Disappearing.Tween.OnComplete(() => SceneObject.SetActive(false));
            m_Disappearing.Restart();
        }
        else
        {
            SceneObject.SetActive(false);
        }

        // When the panel closes before the delay has run out, the refuse button must not pop up
        // during the closing animation.
        m_WaitingForNoButton.Kill();
        m_WaitingForNoButton = default;
        Play(m_DisappearingSound);
        OnClosePanel.Invoke();
    }

    /// <summary>Card <paramref name="powerIndex"/> was picked: the others fold away, and after the card's press a video grants its power.</summary>
    public void SelectPower(int powerIndex)
    {
        // One pick per showing: with four cards, indices 0 to 3 pass, and once card 2 is taken
        // m_SelectedPowerIndex is 2, so a later click returns here.
        if (powerIndex < 0 || powerIndex >= m_PowerCards.Length || m_SelectedPowerIndex >= 0)
        {
            return;
        }

        for (var i = 0; i < m_PowerCards.Length; i++)
        {
            if (i != powerIndex && m_PowerCards[i].m_Button?.Animation is { HasTween: true } other)
            {
                // Jumped to its end first, so the card folds back from its full state even if its
                // tween was still under way.
                other.Tween.Complete();
                other.PlayBackwards();
            }
        }

        m_SelectedPowerIndex = powerIndex;
        var card = m_PowerCards[powerIndex];
        // The grant sits inside the callback, so asking for the video alone gives nothing. The
        // resource is set before HidePanel, so listeners of OnClosePanel already read the new
        // choice.
        void AskForVideo() => RewardVideoManager.Instance?.ShowRewardAd(() =>
        {
            card.m_IsChosen?.SetValue(true);
            HidePanel();
        });

        // The request waits for the end of the card's tween; a card without one asks straight
        // away.
        if (card.m_Button?.Animation is { HasTween: true } press)
        {
            press.Tween.OnComplete(AskForVideo);
        }
        else
        {
            AskForVideo();
        }
    }

    /// <summary>
    /// Closes the offer once the button's own tween has completed, or directly if it has none; no
    /// card's resource is touched.
    /// </summary>
    private void OnNoClick()
    {
        if (m_NoButton?.Animation is { HasTween: true } press)
        {
            press.Tween.OnComplete(HidePanel);
        }
        else
        {
            HidePanel();
        }
    }

    private void Play(AudioClip? clip)
    {
        if (clip is not null)
        {
            m_SoundPlayer?.PlaySound(clip, m_SoundsOutput);
        }
    }

    /// <summary>ShowPanel (0), HidePanel (1).</summary>
    public void AddActions(ActionList list)
    {
        list.Add(new CustomAction(ShowPanel));
        list.Add(new CustomAction(HidePanel));
    }

    /// <summary>OnClosePanel (0), OnShownPanel (1).</summary>
    public void AddEvents(EventList list)
    {
        list.Add(OnClosePanel);
        list.Add(OnShownPanel);
    }

    public void AddOnDestroy(Action<IMultipleEventHandler> action) => m_OnDestroy += action;

    public void RemoveOnDestroy(Action<IMultipleEventHandler> action) => m_OnDestroy -= action;
}
