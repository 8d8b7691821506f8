using Tetherfall.Platform.Audio;

namespace Tetherfall.Tests.Audio;

/// <summary>Stands in for a device: remembers each voice's volume, pitch and state as the game set them.</summary>
internal sealed class RecordingAudioBackend : IAudioBackend
{
    public sealed class Voice
    {
        public required AudioClip Clip;
        public float Volume;
        public float Pitch;
        public bool Paused;
        public bool Stopped;
        public bool Loop;
    }

    public readonly Dictionary<int, Voice> Voices = new();
    private int next = 1;

    public int Start(AudioClip clip, float volume, float pitch)
    {
        Voices[next] = new Voice { Clip = clip, Volume = volume, Pitch = pitch };
        return next++;
    }

    public void Stop(int voice) => Voices[voice].Stopped = true;

    public void Pause(int voice) => Voices[voice].Paused = true;

    public void Resume(int voice) => Voices[voice].Paused = false;

    public void SetVolume(int voice, float volume) => Voices[voice].Volume = volume;

    public void SetPitch(int voice, float pitch) => Voices[voice].Pitch = pitch;

    public void SetLooping(int voice, bool loop) => Voices[voice].Loop = loop;

    // The stand-in never runs out on its own; the sources end voices by their own clock.
    public bool IsPlaying(int voice) => Voices.TryGetValue(voice, out var v) && !v.Stopped && !v.Paused;

    public void Dispose()
    {
    }
}
