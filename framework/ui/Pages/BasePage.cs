using System.Numerics;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Tweens;
using Zandel.Framework.GenericEventSystem;

namespace Zandel.Framework.UI.Pages;

/// <summary>
/// An interface panel that slides in and out. Only a page manager may drive the slides: they take the
/// manager's private key and do nothing without it. Slides run on real time, so menus move on a paused game.
/// </summary>
public abstract class BasePage : Behaviour, IPage
{
    [Stored] protected DistinctivePage? m_DistinctiveID;
    [Stored] protected bool m_CurrentAsSwitchInStart;
    [Stored] protected Vector2 m_SwitchInStartPosition;
    [Stored] protected Vector2 m_SwitchOutEndPosition;

    public float switchInDuration = 1f;
    public float switchOutDuration = 1f;
    public Ease switchInEase = Ease.OutQuad;
    public Ease switchOutEase = Ease.OutQuad;

    [Stored] protected CustomEvent m_OnSwitchInStart = new();
    [Stored] protected CustomEvent m_OnSwitchInEnd = new();
    [Stored] protected CustomEvent m_OnSwitchOutStart = new();
    [Stored] protected CustomEvent m_OnSwitchOutEnd = new();

    private Action? m_OnAfterInitialize;
    private bool m_IsInitialized;
    private Tween m_Slide;

    public virtual CustomEvent OnSwitchInStart => m_OnSwitchInStart;

    public virtual CustomEvent OnSwitchInEnd => m_OnSwitchInEnd;

    public virtual CustomEvent OnSwitchOutStart => m_OnSwitchOutStart;

    public virtual CustomEvent OnSwitchOutEnd => m_OnSwitchOutEnd;

    public bool IsInitialized => m_IsInitialized;

    /// <summary>The record this page links itself to when it is created.</summary>
    public DistinctivePage? DistinctiveID
    {
        get => m_DistinctiveID;
        set => m_DistinctiveID = value;
    }

    public Vector2 SwitchInStartPosition
    {
        get => m_SwitchInStartPosition;
        set => m_SwitchInStartPosition = value;
    }

    public Vector2 SwitchOutEndPosition
    {
        get => m_SwitchOutEndPosition;
        set => m_SwitchOutEndPosition = value;
    }

    public bool CurrentAsSwitchInStart
    {
        get => m_CurrentAsSwitchInStart;
        set => m_CurrentAsSwitchInStart = value;
    }

    public virtual BasePage? GetPage() => this;

    public abstract bool IsSwitchAllowed { get; }

    /// <summary>Runs once the page has been created; at once if it already has been.</summary>
    public event Action OnAfterInitialize
    {
        add
        {
            if (m_IsInitialized)
            {
                m_OnAfterInitialize = null;
                value();
                return;
            }

            m_OnAfterInitialize += value;
        }
        remove => m_OnAfterInitialize -= value;
    }

    protected override void OnCreate()
    {
        if (m_DistinctiveID.Alive())
        {
            m_DistinctiveID.LinkPage(this);
        }

        m_IsInitialized = true;
        var callbacks = m_OnAfterInitialize;
        m_OnAfterInitialize = null;
        callbacks?.Invoke();
    }

    public abstract void SwitchIn();

    public abstract void InstantSwitchIn();

    public abstract void SwitchOut();

    /// <summary>Slides the page in under <paramref name="parent"/>'s space; only with the manager's key.</summary>
    public void SwitchInByManager(object key, Transform? parent, bool isInstant)
    {
        if (!PageManager.IsKey(key))
        {
            return;
        }

        m_Slide.Kill();
        var t = Transform;
        if (isInstant)
        {
            t.LocalPosition = Vector3.Zero;
            m_OnSwitchInStart.Invoke();
        }
        else
        {
            Vector2 start = m_SwitchInStartPosition;
            if (m_CurrentAsSwitchInStart)
            {
                var world = t.Position;
                var local = parent is null ? world : Vector3.Transform(world, parent.WorldToLocalMatrix);
                start = new Vector2(local.X, local.Y);
            }

            t.LocalPosition = new Vector3(start, 0f);
            m_OnSwitchInStart.Invoke();
            m_Slide = t.TweenLocalMove(Vector3.Zero, switchInDuration).SetEase(switchInEase).SetUpdate(true);
        }

        m_OnSwitchInEnd.Invoke();
    }

    /// <summary>Slides the page out to its end position; only with the manager's key.</summary>
    public void SwitchOutByManager(object key)
    {
        if (!PageManager.IsKey(key))
        {
            return;
        }

        m_Slide.Kill();
        var t = Transform;
        t.LocalPosition = Vector3.Zero;
        m_OnSwitchOutStart.Invoke();
        m_Slide = t.TweenLocalMove(new Vector3(m_SwitchOutEndPosition, 0f), switchOutDuration)
            .SetEase(switchOutEase)
            .SetUpdate(true)
            .OnComplete(m_OnSwitchOutEnd.Invoke);
        m_OnSwitchOutEnd.Invoke();
    }
}
