using Tetherfall.Platform.Core;

namespace Tetherfall.Platform.Interface;

/// <summary>
/// Base of elements the player presses: they can be switched off (<see cref="Interactable"/>, also by a
/// <see cref="CanvasGroup"/> above them) and tint their target graphic by state.
/// </summary>
public abstract class Selectable : Behaviour, IPointerHandler
{
    [Stored] private bool interactable = true;
    [Stored] private Graphic? targetGraphic;
    [Stored] private TintColors colors = new();

    private int pressCount;
    private bool stateInitialised;

    public bool Interactable
    {
        get => interactable;
        set => interactable = value;
    }

    /// <summary>The graphic tinted by state; the graphic on the same object when none is set.</summary>
    public Graphic? TargetGraphic
    {
        get => targetGraphic.Alive() ? targetGraphic : (targetGraphic = GetComponent<Graphic>());
        set => targetGraphic = value;
    }

    public TintColors Colors
    {
        get => colors;
        set => colors = value ?? new TintColors();
    }

    /// <summary>Set by the layout pass from the canvas groups above.</summary>
    internal bool GroupsAllowInteraction { get; set; } = true;

    internal bool Hovered { get; set; }

    /// <summary>Interactable itself and not switched off by a group above.</summary>
    public bool IsInteractable => interactable && GroupsAllowInteraction && IsActiveAndEnabled;

    public bool IsPressed => pressCount > 0;

    public SelectionState CurrentState
    {
        get
        {
            if (!IsInteractable)
            {
                return SelectionState.Disabled;
            }

            if (IsPressed)
            {
                return SelectionState.Pressed;
            }

            return Hovered ? SelectionState.Highlighted : SelectionState.Normal;
        }
    }

    /// <summary>Blends the target graphic's tint toward the current state's colour.</summary>
    internal void UpdateTint(float unscaledDelta)
    {
        var g = TargetGraphic;
        if (g is null)
        {
            return;
        }

        var target = colors.For(CurrentState);
        if (!stateInitialised || colors.fadeDuration <= 0f)
        {
            g.TintColor = target;
            stateInitialised = true;
            return;
        }

        var t = Math.Clamp(unscaledDelta / colors.fadeDuration, 0f, 1f);
        var c = g.TintColor;
        g.TintColor = new Color(
            MoveTowards(c.R, target.R, t),
            MoveTowards(c.G, target.G, t),
            MoveTowards(c.B, target.B, t),
            MoveTowards(c.A, target.A, t));
    }

    private static float MoveTowards(float from, float to, float maxStep)
    {
        var d = to - from;
        return MathF.Abs(d) <= maxStep ? to : from + MathF.Sign(d) * maxStep;
    }

    public virtual void OnPointerDown(in PointerEvent e) => pressCount++;

    public virtual void OnPointerUp(in PointerEvent e) => pressCount = Math.Max(0, pressCount - 1);

    public virtual void OnPointerClick(in PointerEvent e)
    {
    }

    public virtual void OnPointerDrag(in PointerEvent e)
    {
    }

    protected internal override void OnDisable()
    {
        pressCount = 0;
        Hovered = false;
    }
}
