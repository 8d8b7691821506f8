using Tetherfall.Platform.Core;
using Tetherfall.Platform.Tweens;

namespace UI.Shop;

/// <summary>The rope on the shop stand: its points sway while it is shown and hold still while it is hidden.</summary>
public sealed class Rope3DItem : Behaviour
{
    public TweenAnimationBase?[] pointMotions = Array.Empty<TweenAnimationBase?>();
    public bool isStarted;

    protected override void Start()
    {
        PlayAll();
        isStarted = true;
    }

    protected override void OnEnable()
    {
        if (isStarted)
        {
            PlayAll();
        }
    }

    protected override void OnDisable()
    {
        foreach (var motion in pointMotions)
        {
            if (motion.Alive())
            {
                motion.Pause();
            }
        }
    }

    private void PlayAll()
    {
        foreach (var motion in pointMotions)
        {
            if (motion.Alive())
            {
                motion.Play();
            }
        }
    }
}
