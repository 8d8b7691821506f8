using System.Collections;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Tweens;

/// <summary>Shrinks its object away a while after it is shown, each time it is shown.</summary>
public sealed class Invisible : Behaviour
{
    private const float ShownFor = 2.5f;
    private const float ShrinkTime = 0.5f;

    protected override void OnEnable() => StartRoutine(ShrinkLater());

    private IEnumerator ShrinkLater()
    {
        yield return new WaitForSeconds(ShownFor);
        Transform.TweenScale(0f, ShrinkTime);
    }
}
