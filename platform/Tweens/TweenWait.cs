using Tetherfall.Platform.Core;

namespace Tetherfall.Platform.Tweens;

/// <summary>Lets a timed routine wait on a tween; a tween that dies ends the wait too.</summary>
internal sealed class TweenWait : IWaitCondition
{
    private readonly Tween tween;
    private readonly Until until;

    public TweenWait(Tween tween, Until until)
    {
        this.tween = tween;
        this.until = until;
    }

    internal enum Until
    {
        Completion,
        Kill,
    }

    public bool KeepWaiting => tween.IsActive && (until == Until.Kill || !tween.IsComplete);
}
