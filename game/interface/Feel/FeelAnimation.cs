/*
 * Play restarts the listed animations together and Rewind rewinds them; neither waits for an
 * animation to end.
 */
using Tetherfall.Platform.Tweens;

namespace Qen.Framework.Feel;

/// <summary>Replays configured tween animations.</summary>
public sealed class FeelAnimation : FeelEffect
{
    /// <summary>
    /// Empty entries are allowed: playing, rewinding and the running check skip them.
    /// </summary>
    public List<TweenAnimationBase> m_Animations = new();

    public override void Play()
    {
        foreach (var a in m_Animations)
        {
            a?.Restart();
        }
    }

    /// <summary>Any of the animations is still running.</summary>
    public bool IsPlaying => m_Animations.Exists(a => a is not null && a.IsPlaying);

    public void Rewind()
    {
        foreach (var a in m_Animations)
        {
            a?.Rewind();
        }
    }
}
