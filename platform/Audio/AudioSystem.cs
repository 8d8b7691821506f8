using Tetherfall.Platform.Core;

namespace Tetherfall.Platform.Audio;

/// <summary>
/// Audio of one engine: the listener volume, the live sources and, in a window, the audio device,
/// opened the first time something plays. Without a device (headless runs, or a machine without
/// sound) every source still plays by the clock, so game logic that waits for sounds behaves the same.
/// </summary>
public sealed class AudioSystem
{
    private readonly Engine engine;
    private readonly List<AudioSource> sources = new();
    private IAudioBackend? backend;
    private SoftwareMixer? deviceMixer;
    private bool deviceTried;
    private float listenerVolume = 1f;

    private AudioSystem(Engine engine)
    {
        this.engine = engine;
        engine.LayoutPhase += Tick;
        engine.ShuttingDown += Close;
    }

    /// <summary>The audio of an engine, made on first use.</summary>
    public static AudioSystem For(Engine engine) => engine.Service(static e => new AudioSystem(e));

    /// <summary>The audio of the current engine.</summary>
    public static AudioSystem Current => For(Engine.Current);

    internal Engine Engine => engine;

    /// <summary>Everything is heard at this volume (0 mutes the game).</summary>
    public float ListenerVolume
    {
        get => listenerVolume;
        set => listenerVolume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public bool HasDevice => backend is not null;

    /// <summary>Live sources (enabled, on active objects).</summary>
    public IReadOnlyList<AudioSource> Sources => sources;

    /// <summary>Sends sound to the given backend instead of a device (tests listen in this way).</summary>
    internal void UseBackend(IAudioBackend? replacement)
    {
        Close();
        backend = replacement;
        deviceTried = true;
    }

    /// <summary>The backend if one is open (stopping and adjusting sounds never opens a device).</summary>
    internal IAudioBackend? Backend => backend;

    /// <summary>The backend to start a voice on, opening the device on first use in a window.</summary>
    internal IAudioBackend? Device
    {
        get
        {
            if (backend is null && !deviceTried && !engine.Headless)
            {
                deviceTried = true;
                backend = deviceMixer = RaylibAudioBackend.TryOpen();
            }

            return backend;
        }
    }

    /// <summary>
    /// Opens the device now rather than at the first sound (a window does this as it opens: a device can take
    /// a moment to start, and the first sounds should not wait for it).
    /// </summary>
    public void OpenDevice() => _ = Device;

    internal double Clock(AudioTimeMode mode) => mode == AudioTimeMode.GameTime ? engine.Time.GameTimeExact : engine.Time.RealTimeExact;

    internal void Register(AudioSource source)
    {
        if (!sources.Contains(source))
        {
            sources.Add(source);
        }
    }

    internal void Unregister(AudioSource source) => sources.Remove(source);

    private void Tick()
    {
        if (deviceMixer is not null)
        {
            Diagnostics.NativeLog.FlushPending();
        }

        for (var i = sources.Count - 1; i >= 0; i--)
        {
            if (i < sources.Count)
            {
                sources[i].Tick(backend);
            }
        }
    }

    private void Close()
    {
        if (deviceMixer is not null)
        {
            RaylibAudioBackend.Close(deviceMixer);
            deviceMixer = null;
        }

        backend?.Dispose();
        backend = null;
    }
}
