using Tetherfall.Platform.Core;

namespace Qen.Framework.Feel;

/// <summary>One effect a designer can trigger from a notification.</summary>
public abstract class FeelEffect : Behaviour
{
    public abstract void Play();
}
