/*
 * Turns a pointer position into a value, and a value into anchors on the fill and handle. A press
 * or drag is mapped through the track's last laid-out screen matrix to a fraction, which passes
 * through NormalizedValue and Value into Set. Set constrains and stores the value, moves the
 * anchors and then tells the listeners. The anchors show on screen only after the next layout
 * pass, which InterfaceSystem runs again in the same frame when a touch changed something.
 */
using System.Numerics;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Diagnostics;

namespace Tetherfall.Platform.Interface;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> shown by a fill rectangle (and an
/// optional handle) and changed by dragging along it. Values are kept in range and rounded when
/// <see cref="WholeNumbers"/> is set; <see cref="ValueChanged"/> hears every real change.
/// </summary>
public sealed class Slider : Selectable
{
    [Stored] private float minValue;
    [Stored] private float maxValue = 1f;
    [Stored] private float value;
    [Stored] private bool wholeNumbers;
    [Stored] private SliderDirection direction = SliderDirection.LeftToRight;
    [Stored] private RectTransform? fillRect;
    [Stored] private RectTransform? handleRect;

    public event Action<float>? ValueChanged;

    public float MinValue
    {
        get => minValue;
        set
        {
            // The stored value is constrained again at once, so narrowing the range is permanent:
            // 8 in 0..10 becomes 5 when the maximum drops to 5, and stays 5 when it goes back to
            // 10.
            minValue = value;
            Set(this.value, true);
        }
    }

    public float MaxValue
    {
        get => maxValue;
        set
        {
            maxValue = value;
            Set(this.value, true);
        }
    }

    public bool WholeNumbers
    {
        get => wholeNumbers;
        set
        {
            wholeNumbers = value;
            Set(this.value, true);
        }
    }

    public float Value
    {
        get => Constrain(value);
        set => Set(value, true);
    }

    /// <summary>The value as 0..1 of the range.</summary>
    public float NormalizedValue
    {
        get
        {
            var range = maxValue - minValue;
            // A swapped range works too, since both differences change sign: from 10 to 0, a value
            // of 2 gives -8 / -10 = 0.8. An empty range would divide by zero, so it reads as 0.
            return MathF.Abs(range) < 1e-12f ? 0f : Math.Clamp((Value - minValue) / range, 0f, 1f);
        }

        set => Value = minValue + (maxValue - minValue) * Math.Clamp(value, 0f, 1f);
    }

    public SliderDirection Direction
    {
        get => direction;
        set
        {
            direction = value;
            UpdateVisuals();
        }
    }

    public RectTransform? FillRect
    {
        get => fillRect;
        set
        {
            fillRect = value;
            UpdateVisuals();
        }
    }

    public RectTransform? HandleRect
    {
        get => handleRect;
        set
        {
            handleRect = value;
            UpdateVisuals();
        }
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    private float Constrain(float v)
    {
        var lo = Math.Min(minValue, maxValue);
        var hi = Math.Max(minValue, maxValue);
        // Math.Clamp lets NaN through, and NaN differs from itself, so every later Set would count
        // as a change.
        v = float.IsNaN(v) ? lo : Math.Clamp(v, lo, hi);
        return wholeNumbers ? MathF.Round(v) : v;
    }

    private void Set(float v, bool notify)
    {
        var next = Constrain(v);
        var changed = next != value;
        // Stored and shown before the handlers run, so a handler reading Value sees the new one.
        value = next;
        UpdateVisuals();
        if (changed && notify && ValueChanged is { } handlers)
        {
            try
            {
                handlers(next);
            }
            catch (Exception ex)
            {
                Log.Exception(ex);
            }
        }
    }

    private bool Reversed => direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private int Axis => direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;

    /// <summary>Moves the fill's anchors (and the handle) to show the value.</summary>
    internal void UpdateVisuals()
    {
        var n = NormalizedValue;
        if (fillRect.Alive())
        {
            var min = fillRect.AnchorMin;
            var max = fillRect.AnchorMax;
            // At 0.25 the fill spans 0..0.25, or 0.75..1 when reversed; the anchors of the other
            // axis are kept.
            SetAxis(ref min, Reversed ? 1f - n : 0f);
            SetAxis(ref max, Reversed ? 1f : n);
            fillRect.AnchorMin = min;
            fillRect.AnchorMax = max;
        }

        if (handleRect.Alive())
        {
            var min = handleRect.AnchorMin;
            var max = handleRect.AnchorMax;
            var at = Reversed ? 1f - n : n;
            SetAxis(ref min, at);
            // With both anchors on one point, the handle's length along the track comes from its
            // SizeDelta alone.
            SetAxis(ref max, at);
            handleRect.AnchorMin = min;
            handleRect.AnchorMax = max;
        }
    }

    private void SetAxis(ref Vector2 v, float x)
    {
        if (Axis == 0)
        {
            v.X = x;
        }
        else
        {
            v.Y = x;
        }
    }

    public override void OnPointerDown(in PointerEvent e)
    {
        base.OnPointerDown(e);
        SetFromPointer(e.Position);
    }

    public override void OnPointerDrag(in PointerEvent e) => SetFromPointer(e.Position);

    private void SetFromPointer(Vector2 screenPoint)
    {
        // The pointer dispatch checks only that the handler is live, so a switched-off slider has
        // to refuse here.
        if (!IsInteractable)
        {
            return;
        }

        // The track is the fill's parent (the fill area) when there is one, else the slider itself.
        var track = (fillRect.Alive() ? fillRect.Parent as RectTransform : null) ?? Transform as RectTransform;
        // Layout stamps frames from 1 up, so 0 means no screen matrix has been set yet; a track
        // scaled to nothing has no inverse.
        if (track is null || track.LayoutFrame == 0 || !Matrix3x2.Invert(track.ScreenMatrix, out var inverse))
        {
            return;
        }

        var local = Vector2.Transform(screenPoint, inverse);
        var r = track.LocalRect;
        var size = Axis == 0 ? r.Width : r.Height;
        if (size <= 0f)
        {
            return;
        }

        // With r.X at -100 and a width of 200, a local X of 50 gives 150 / 200 = 0.75. A finger
        // dragged past either end pins to 0 or 1.
        var t = Math.Clamp(((Axis == 0 ? local.X - r.X : local.Y - r.Y)) / size, 0f, 1f);
        NormalizedValue = Reversed ? 1f - t : t;
    }

    protected internal override void OnEnable() => UpdateVisuals();
}
