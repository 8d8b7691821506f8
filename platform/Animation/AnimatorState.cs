using Tetherfall.Platform.Core;

namespace Tetherfall.Platform.Animation;

/// <summary>A state of the machine: which clip plays and how fast. A state without a clip holds the rest pose.</summary>
[StoredType]
public sealed class AnimatorState
{
    public string name = "";
    public string clip = "";
    public float speed = 1f;
}
