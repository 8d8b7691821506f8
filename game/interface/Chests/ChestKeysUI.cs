/*
 * Listens to the key resource while enabled and turns each change into new pictures at once and a
 * delayed swell of the filled slots. UpdateUI sets the pictures and restarts one reusable tween;
 * the tween calls SetPulse at each step, which scales the first m_ScalingKeys slots. OnEnable
 * takes the resting scale from the first slot and uses it for the whole row, so OnDisable has to
 * put that scale back, or the next enable would read an enlarged one.
 */
using System.Numerics;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Interface;
using Tetherfall.Platform.Tweens;
using Zandel.Framework.PrimaryResourceSystem;

namespace UI.ChestManaging;

/// <summary>
/// The key slots: one picture per slot, filled for the keys owned. When the count changes the filled
/// slots pulse twice after a short pause; a key gained during the pulse joins it until it ends.
/// </summary>
public class ChestKeysUI : Behaviour
{
    public IntResource? m_KeyCount;

    public Image[] m_Keys = Array.Empty<Image>();

    [Picture] public string? m_DisabledShape;

    [Picture] public string? m_EnabledShape;

    public float m_ScaleDuration = 1f;

    public Ease m_ScaleEase = Ease.InOutQuad;

    /// <summary>
    /// The scale to reach, not a factor on the resting one: from 1 to 1.5, half way gives 1.25.
    /// </summary>
    public Vector3 m_ScaleAmount = new(1.5f, 1.5f, 1.5f);

    public float m_ScaleDelay = 1.5f;

    [NotStored]
    public int m_ScalingKeys;

    [NotStored]
    public Vector3 m_InitialScale = Vector3.One;

    private Tween m_Scaling;
    private float pulse;

    public IntResource? Resource => m_KeyCount;

    protected override void OnEnable()
    {
        if (m_Keys.Length > 0 && m_Keys[0] is { } first)
        {
            m_InitialScale = first.Transform.LocalScale;
        }

        m_KeyCount?.OnChangeValue.AddListener(OnCountChanged);
        UpdateUI(global::ChestManaging.ChestKeys.Count(m_KeyCount));
    }

    protected override void OnDisable()
    {
        m_KeyCount?.OnChangeValue.RemoveListener(OnCountChanged);
        m_Scaling.Kill();
        m_Scaling = default;
        m_ScalingKeys = 0;
        SetPulse(0f);
    }

    protected override void OnDestroy() => m_Scaling.Kill();

    private void OnCountChanged(int value) => UpdateUI(global::ChestManaging.ChestKeys.Count(m_KeyCount));

    /// <summary>Redraws the slots for <paramref name="value"/> keys and (re)starts the pulse when there are any.</summary>
    public virtual void UpdateUI(int value)
    {
        // Does not shrink while a pulse is pending or running: with 3 slots, going from 3 keys to
        // 2 keeps all 3 scaling until the tween completes.
        m_ScalingKeys = Math.Min(Math.Max(m_ScalingKeys, value), m_Keys.Length);
        for (var i = 0; i < m_Keys.Length; i++)
        {
            if (m_Keys[i] is { } slot)
            {
                slot.SpriteFile = i < value ? m_EnabledShape : m_DisabledShape;
            }
        }

        if (value <= 0)
        {
            return;
        }

        if (!m_Scaling.IsActive)
        {
            // Two yoyo loops make one swell, 0 to 1 and back to 0. Without auto-kill the finished
            // tween stays active, so later changes restart it instead of building another.
            m_Scaling = Tween.To(() => pulse, SetPulse, 1f, m_ScaleDuration)
                .SetEase(m_ScaleEase)
                .SetLoops(2, LoopType.Yoyo)
                .SetUpdate(true)
                .SetAutoKill(false)
                .OnComplete(() =>
                {
                    SetPulse(0f);
                    m_ScalingKeys = 0;
                });
        }

        m_Scaling.Restart(includeDelay: true, changeDelayTo: m_ScaleDelay);
    }

    private void SetPulse(float step)
    {
        pulse = step;
        var scale = Vector3.Lerp(m_InitialScale, m_ScaleAmount, Math.Clamp(step, 0f, 1f));
        for (var i = 0; i < m_Keys.Length; i++)
        {
            if (m_Keys[i] is { } slot)
            {
                slot.Transform.LocalScale = i < m_ScalingKeys ? scale : m_InitialScale;
            }
        }
    }
}
