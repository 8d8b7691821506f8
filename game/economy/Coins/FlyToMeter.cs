using System.Collections;
using System.Numerics;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Tweens;

namespace UI;

/// <summary>
/// One flying coin of the interface: after a random pause it pops in, flies to the coin counter,
/// clinks and goes. It runs on real time, so coins still arrive while the game is paused.
/// </summary>
public sealed class FlyToMeter : Behaviour
{
    public GlobalSoundPlayer? soundPlayer;
    public Ease scaleEase = Ease.Linear;
    public Ease movementEase = Ease.Linear;
    public float scaleDuration = 0.5f;
    public float movementDuration = 1f;
    public float maxStartDelay = 0.5f;

    [NotStored]
    public SceneObject? meter;

    private Action? onReach;

    /// <summary>The random pause this coin drew before it pops in.</summary>
    public float StartDelay { get; private set; }

    public void StartMovement(SceneObject? target, Action? onReachMeter)
    {
        meter = target;
        onReach = onReachMeter;
        StartDelay = Rng.Range(0f, maxStartDelay);
        StartRoutine(Fly());
    }

    private IEnumerator Fly()
    {
        yield return new WaitForRealSeconds(StartDelay);
        Transform.TweenScale(1f, scaleDuration).SetEase(scaleEase).SetUpdate(true);
        var move = Transform is RectTransform rect
            ? rect.TweenAnchorPos(TargetInParent(rect), movementDuration)
            : Transform.TweenMove(meter.Alive() ? meter.Transform.Position : Transform.Position, movementDuration);
        move.SetEase(movementEase).SetDelay(scaleDuration).SetUpdate(true).OnComplete(Reached);
    }

    // Interface coins fly in canvas units: the meter's laid-out centre, seen from this coin's parent.
    private Vector2 TargetInParent(RectTransform rect)
    {
        if (meter?.RectTransform is not { } target || rect.Parent is not RectTransform parent || parent.RectSize.X <= 0f)
        {
            return rect.AnchoredPosition;
        }

        var pixelsPerUnit = parent.ScreenRect.Width / parent.RectSize.X;
        var offset = (target.ScreenRect.Center - parent.ScreenRect.Center) / pixelsPerUnit;
        return offset + ((new Vector2(0.5f) - rect.AnchorMin) * parent.RectSize);
    }

    private void Reached()
    {
        soundPlayer?.PlaySound(SoundId.Coin);
        Destroy(SceneObject);
        onReach?.Invoke();
    }
}
