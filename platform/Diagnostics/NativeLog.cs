using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Tetherfall.Platform.Diagnostics;

/// <summary>
/// Brings the native libraries' own messages into the game's log. The window library's warnings and
/// errors become log lines; while a caller holds them (opening the audio device, which on a machine
/// without sound fails noisily) they are collected instead, so the caller can say in one line what went
/// wrong. The system sound library's error printer is silenced: on a machine without a sound card it
/// prints dozens of lines the player cannot act on, and the game reports the missing device itself.
/// </summary>
public static class NativeLog
{
    private static readonly object Gate = new();
    private static bool installed;
    private static List<string>? held;
    private static IntPtr soundLibrary;
    private static int mainThread;

    // Messages from the libraries' own threads (the audio device's): logged from the main thread.
    private static readonly System.Collections.Concurrent.ConcurrentQueue<(bool Error, string Text)> Pending = new();

    private sealed class Holder : IDisposable
    {
        public void Dispose()
        {
            lock (Gate)
            {
                held = null;
            }
        }
    }

    /// <summary>Routes the window library's messages into <see cref="Log"/> (once per process).</summary>
    public static unsafe void Install()
    {
        lock (Gate)
        {
            if (installed)
            {
                return;
            }

            installed = true;
            mainThread = Environment.CurrentManagedThreadId;
        }

        Raylib_cs.Raylib.SetTraceLogCallback(&OnMessage);
        SilenceSoundLibrary();
    }

    /// <summary>Collects the window library's messages into <paramref name="messages"/> until disposed.</summary>
    public static IDisposable Hold(out List<string> messages)
    {
        messages = new List<string>();
        lock (Gate)
        {
            held = messages;
        }

        return new Holder();
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static unsafe void OnMessage(int level, sbyte* format, sbyte* args)
    {
        try
        {
            // Below warnings the library only chats (the window host asks for warnings and up anyway).
            if (level < (int)Raylib_cs.TraceLogLevel.Warning)
            {
                return;
            }

            var text = Format(format, args);
            lock (Gate)
            {
                if (held is not null)
                {
                    held.Add(text);
                    return;
                }
            }

            var error = level >= (int)Raylib_cs.TraceLogLevel.Error;
            if (Environment.CurrentManagedThreadId == mainThread)
            {
                Write(error, text);
            }
            else
            {
                Pending.Enqueue((error, text));
            }
        }
        catch (Exception)
        {
            // Nothing may escape into native code.
        }
    }

    /// <summary>Logs what the libraries said on their own threads since the last call (main thread, once a frame).</summary>
    public static void FlushPending()
    {
        while (Pending.TryDequeue(out var m))
        {
            Write(m.Error, m.Text);
        }
    }

    private static void Write(bool error, string text)
    {
        if (error)
        {
            Log.Error("Window library: {0}", text);
        }
        else
        {
            Log.Warning("Window library: {0}", text);
        }
    }

    private static unsafe string Format(sbyte* format, sbyte* args)
    {
        var raw = Marshal.PtrToStringUTF8((IntPtr)format) ?? "";
        try
        {
            var buffer = stackalloc byte[1024];
            var n = OperatingSystem.IsWindows() ? VsnprintfWindows(buffer, 1024, format, args) : Vsnprintf(buffer, 1024, format, args);
            if (n >= 0)
            {
                return Marshal.PtrToStringUTF8((IntPtr)buffer, Math.Min(n, 1023)).Trim();
            }
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without the C library's formatter the bare format string still says what happened.
        }

        return raw.Trim();
    }

    [DllImport("libc", EntryPoint = "vsnprintf", CallingConvention = CallingConvention.Cdecl)]
    private static extern unsafe int Vsnprintf(byte* buffer, nuint size, sbyte* format, sbyte* args);

    [DllImport("msvcrt", EntryPoint = "vsnprintf", CallingConvention = CallingConvention.Cdecl)]
    private static extern unsafe int VsnprintfWindows(byte* buffer, nuint size, sbyte* format, sbyte* args);

    // The system sound library (Linux) prints its errors through a handler that can be replaced.
    private static unsafe void SilenceSoundLibrary()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out soundLibrary))
        {
            return;
        }

        if (NativeLibrary.TryGetExport(soundLibrary, "snd_lib_error_set_handler", out var setHandler))
        {
            var set = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)setHandler;
            set(&IgnoreSoundLibraryError);
        }

        // The library stays loaded (this handle is never freed) so the handler stays in place.
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static unsafe void IgnoreSoundLibraryError(sbyte* file, int line, sbyte* function, int error, sbyte* format)
    {
    }
}
