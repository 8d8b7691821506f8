/*
 * Shows one chest and, once it is opened, its reward. The panel calls RegisterButton with an
 * index, and clicks are passed back to it as ClickChest with that index. The chest does not open
 * itself: UnlockChest has to be called with the reward. Start and Wobble share the rotation tween,
 * which UnlockChest or OnDestroy ends.
 */
using System.Collections;
using System.Numerics;
using ChestManaging;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Interface;
using Tetherfall.Platform.Rendering;
using Tetherfall.Platform.Tweens;
using Zandel.Framework;

namespace UI.ChestManaging;

/// <summary>
/// One chest of the chest panel: it wobbles now and then while closed, and when opened shows the
/// reward's icon (and its amount, for coins) in its place.
/// </summary>
public sealed class ChestButton : Behaviour
{
    [Serializable]
    public sealed class RewardSize
    {
        public RewardType m_Reward;

        public float m_SizeRatio = 1f;
    }

    public ButtonAnimation? m_Button;

    public Image? m_ChestIcon;

    public Image? m_RewardIcon;

    public TextLabel? m_RewardValue;

    public ParticleSystem? m_UnlockParticle;

    public RewardSize[] m_RewardSizes = Array.Empty<RewardSize>();

    /// <summary>What wobbles: the closed chest's picture.</summary>
    public Transform? chestIcon;

    [NotStored]
    public ChestPanel? m_Panel;

    [NotStored]
    public int m_ChestIndex;

    private readonly ClickHooks clicks = new();
    private Tween m_IconRotating;
    private Routine? m_IconRotationRestarter;

    public bool IsUnlocked { get; set; }

    /// <summary>The reward shown once opened (none while closed).</summary>
    public ChestReward? Reward { get; private set; }

    protected override void Start()
    {
        // A chest opened before its Start ran must not begin to wobble.
        if (chestIcon is null || IsUnlocked)
        {
            return;
        }

        m_IconRotating = Tween.Sequence()
            .Append(chestIcon.TweenLocalRotate(new Vector3(0f, 0f, 10f), 0.4f).SetEase(Ease.InOutSine))
            .Append(chestIcon.TweenLocalRotate(new Vector3(0f, 0f, -10f), 0.5f).SetEase(Ease.InOutSine))
            .Append(chestIcon.TweenLocalRotate(Vector3.Zero, 0.6f).SetEase(Ease.InOutSine))
            .SetUpdate(true)
            .SetAutoKill(false);
        // The sequence is built once, held paused and replayed by Wobble; SetAutoKill(false) above
        // keeps it usable after it completes.
        m_IconRotating.Pause();
        m_IconRotationRestarter = StartRoutine(Wobble());
    }

    protected override void OnDestroy()
    {
        clicks.UnhookAll();
        m_IconRotating.Kill();
    }

    private IEnumerator Wobble()
    {
        // The random first wait keeps the chests of a panel from wobbling in step.
        yield return new WaitForRealSeconds(Rng.Range(0.2f, 1f));
        m_IconRotating.Restart();
        while (true)
        {
            // One wobble lasts 0.4 + 0.5 + 0.6 = 1.5 s and the wait is at least 2 s, so each ends
            // before the next begins.
            yield return new WaitForRealSeconds(Rng.Range(2, 5));
            m_IconRotating.Restart();
        }
    }

    public void RegisterButton(ChestPanel panel, int chestIndex)
    {
        m_Panel = panel;
        m_ChestIndex = chestIndex;
        // Dropping the earlier hook first means that registering again does not send one click
        // twice.
        clicks.UnhookAll();
        clicks.Hook(m_Button?.Button, () => m_Panel?.ClickChest(m_ChestIndex));
    }

    public void UnregisterButton() => clicks.UnhookAll();

    /// <summary>Opens the chest on <paramref name="reward"/>: the chest gives way to the reward's icon and amount.</summary>
    public void UnlockChest(ChestReward reward)
    {
        IsUnlocked = true;
        Reward = reward;
        m_ChestIcon?.SceneObject.SetActive(false);
        if (m_UnlockParticle.Alive())
        {
            if (m_Panel is not null)
            {
                // Under the panel the burst no longer depends on this button's own transform, and
                // it keeps its place on screen.
                m_UnlockParticle.Transform.SetParent(m_Panel.Transform, worldPositionStays: true);
            }

            m_UnlockParticle.SceneObject.SetActive(true);
            m_UnlockParticle.Play();
        }

        if (m_RewardIcon is not null)
        {
            m_RewardIcon.SceneObject.SetActive(true);
            SetIcon(m_RewardIcon, reward);
        }

        if (m_RewardValue is not null)
        {
            m_RewardValue.SceneObject.SetActive(reward.m_HasValue);
            if (reward.m_HasValue)
            {
                m_RewardValue.Text = NumberFormat.FormatHuge(reward.m_Value);
            }
        }

        // The routine has to stop before the tween is killed, or its next turn would restart a
        // dead tween.
        StopRoutine(m_IconRotationRestarter);
        m_IconRotating.Kill();
        m_IconRotating = default;
        if (chestIcon is not null)
        {
            // The kill can come in mid-swing, so the tilt is taken out by hand.
            chestIcon.LocalRotation = Quaternion.Identity;
        }
    }

    private void SetIcon(Image icon, ChestReward reward)
    {
        // A picture file takes precedence over a ready sprite. With neither, the icon's sprite
        // becomes null and the sizing below is skipped.
        if (!string.IsNullOrEmpty(reward.m_IconInfo?.IconFile))
        {
            icon.SpriteFile = reward.m_IconInfo.IconFile;
        }
        else
        {
            icon.Sprite = reward.m_IconInfo?.Icon;
        }

        var ratio = reward.m_IconInfo?.SizeRatio ?? 1f;
        foreach (var size in m_RewardSizes)
        {
            if (size.m_Reward == reward.m_RewardType && icon.Sprite is not null && icon.RectTransform is { } rect)
            {
                icon.SetNativeSize();
                // Both ratios multiply the natural size: 0.5 for the reward type and 1.2 for the
                // icon give 0.6 of it. A type with no entry in m_RewardSizes keeps the size the
                // icon already had.
                rect.SizeDelta *= size.m_SizeRatio * ratio;
            }
        }
    }
}
