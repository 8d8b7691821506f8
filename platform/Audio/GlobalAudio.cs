using Tetherfall.Platform.Core;

namespace Tetherfall.Platform.Audio;

/// <summary>The volume everything is heard at (the sound switch of the settings sets it to 0 or 1).</summary>
public static class GlobalAudio
{
    public static float Volume
    {
        get => AudioSystem.Current.ListenerVolume;
        set => AudioSystem.Current.ListenerVolume = value;
    }

    /// <summary>Whether sound goes to a real audio device in this run.</summary>
    public static bool HasDevice => AudioSystem.Current.HasDevice;
}
