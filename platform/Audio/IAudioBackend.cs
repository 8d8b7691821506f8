namespace Tetherfall.Platform.Audio;

/// <summary>
/// Where playing sounds go. Voices are handles the backend hands out; a handle whose sound has
/// finished reports not playing. Headless runs have no backend at all: sources keep their state by
/// the clock alone.
/// </summary>
internal interface IAudioBackend : IDisposable
{
    int Start(AudioClip clip, float volume, float pitch);

    void Stop(int voice);

    void Pause(int voice);

    void Resume(int voice);

    void SetVolume(int voice, float volume);

    void SetPitch(int voice, float pitch);

    /// <summary>A looping voice goes round without a gap until it is stopped.</summary>
    void SetLooping(int voice, bool loop);

    /// <summary>False once the voice has finished, was stopped or was taken over by a newer copy of its clip.</summary>
    bool IsPlaying(int voice);
}
