using Tetherfall.Platform.Core;

namespace Tetherfall.Platform.Audio;

/// <summary>
/// A designer's output bus (effects, interface, music): sources sent to it are scaled by its volume and
/// by the volumes of the groups above it.
/// </summary>
public sealed class AudioMixerGroup : AssetRecord
{
    [Stored] private float volume = 1f;
    [Stored] private bool mute;
    [Stored] private AudioMixerGroup? parent;

    public float Volume
    {
        get => volume;
        set => volume = Math.Clamp(value, 0f, 1f);
    }

    public bool Mute
    {
        get => mute;
        set => mute = value;
    }

    public AudioMixerGroup? Parent
    {
        get => parent;
        set
        {
            for (var g = value; g is not null; g = g.parent)
            {
                if (ReferenceEquals(g, this))
                {
                    throw new ArgumentException("A mixer group cannot be its own ancestor.", nameof(value));
                }
            }

            parent = value;
        }
    }

    /// <summary>This group's volume times its ancestors'; 0 when any of them is muted.</summary>
    public float EffectiveVolume
    {
        get
        {
            var v = 1f;
            var depth = 0;
            for (var g = this; g is not null && depth < 32; g = g.parent, depth++)
            {
                if (g.mute)
                {
                    return 0f;
                }

                v *= Math.Clamp(g.volume, 0f, 1f);
            }

            return v;
        }
    }
}
