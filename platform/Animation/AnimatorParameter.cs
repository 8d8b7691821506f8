using Tetherfall.Platform.Core;

namespace Tetherfall.Platform.Animation;

/// <summary>A named value of an animator controller that transitions test.</summary>
[StoredType]
public sealed class AnimatorParameter
{
    public string name = "";
    public AnimatorParameterType type = AnimatorParameterType.Bool;
    public float defaultFloat;
    public int defaultInt;
    public bool defaultBool;
}
