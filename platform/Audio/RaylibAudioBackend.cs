using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Tetherfall.Platform.Diagnostics;

namespace Tetherfall.Platform.Audio;

/// <summary>
/// The window's audio device. Everything the game plays is mixed by a <see cref="SoftwareMixer"/>
/// (which caps copies of a clip and limits the master output); the device pulls the mix through one
/// stream, on its own thread, as it needs it.
/// </summary>
internal static class RaylibAudioBackend
{
    // The stream's callback is a plain function pointer: it finds the mixer here. One device per process.
    private static SoftwareMixer? streaming;
    private static Raylib_cs.AudioStream stream;

    // Frames per refill: about 23 ms at 44.1 kHz, short enough to feel immediate.
    private const int BufferFrames = 1024;

    /// <summary>
    /// Opens the device and starts the stream, or returns none (with one warning that says why) when there is
    /// no usable device. The sound library's own complaints while trying are kept out of the console.
    /// </summary>
    public static SoftwareMixer? TryOpen()
    {
        string? reason = null;
        try
        {
            NativeLog.Install();
            using (NativeLog.Hold(out var held))
            {
                Raylib_cs.Raylib.InitAudioDevice();
                if (!Raylib_cs.Raylib.IsAudioDeviceReady())
                {
                    reason = held.Count > 0 ? held[^1] : "the device did not open";
                }
            }
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or InvalidOperationException)
        {
            reason = ex.Message;
        }

        if (reason is not null)
        {
            Log.Warning("No audio device ({0}); the game plays silently.", reason);
            return null;
        }

        var mixer = new SoftwareMixer();
        StartStream(mixer);
        return mixer;
    }

    private static unsafe void StartStream(SoftwareMixer mixer)
    {
        streaming = mixer;
        Raylib_cs.Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
        stream = Raylib_cs.Raylib.LoadAudioStream(SoftwareMixer.OutputRate, 32, SoftwareMixer.OutputChannels);
        Raylib_cs.Raylib.SetAudioStreamCallback(stream, &Fill);
        Raylib_cs.Raylib.PlayAudioStream(stream);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static unsafe void Fill(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames * SoftwareMixer.OutputChannels);
        var mixer = streaming;
        if (mixer is null)
        {
            output.Clear();
            return;
        }

        try
        {
            mixer.Render(output);
        }
        catch (Exception)
        {
            // Nothing may escape into the device's thread; a failed block is silence.
            output.Clear();
        }
    }

    /// <summary>Stops the stream and closes the device.</summary>
    public static void Close(SoftwareMixer mixer)
    {
        if (!ReferenceEquals(streaming, mixer))
        {
            return;
        }

        Raylib_cs.Raylib.StopAudioStream(stream);
        Raylib_cs.Raylib.UnloadAudioStream(stream);
        streaming = null;
        Raylib_cs.Raylib.CloseAudioDevice();
    }
}
