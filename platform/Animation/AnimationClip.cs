using Tetherfall.Platform.Core;

namespace Tetherfall.Platform.Animation;

/// <summary>A named set of tracks played together; its length is its last key unless set.</summary>
[StoredType]
public sealed class AnimationClip
{
    public string name = "";
    public bool loop;

    /// <summary>Seconds; 0 takes the time of the last key.</summary>
    public float length;
    public List<AnimationTrack> tracks = new();

    public float Length
    {
        get
        {
            if (length > 0f)
            {
                return length;
            }

            var l = 0f;
            foreach (var t in tracks)
            {
                l = MathF.Max(l, t.Length);
            }

            return l;
        }
    }
}
