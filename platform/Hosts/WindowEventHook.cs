using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tetherfall.Platform.Hosts;

/// <summary>
/// Hears every mouse button and key change of the window as it happens. The window library keeps only the
/// state at the end of each frame's event poll, so a click shorter than a frame (press and release in one
/// poll) leaves no trace there. Its window toolkit is linked inside it without exports, so the toolkit's
/// callback setters are found by name in the library file's symbol table, placed by the offset of an exported
/// function, and our callbacks are put in front of the library's own, which still run after ours.
/// Where any of that is not possible (another build, another system) <see cref="Installed"/> stays false and
/// the caller falls back to comparing states once a frame.
/// </summary>
internal static unsafe class WindowEventHook
{
    public readonly record struct RawEvent(bool IsKey, int Code, bool Down, float X, float Y);

    private static readonly List<RawEvent> Queue = new();
    private static delegate* unmanaged<nint, int, int, int, void> previousMouse;
    private static delegate* unmanaged<nint, int, int, int, int, void> previousKey;

    public static bool Installed { get; private set; }

    /// <summary>Why the hook is not in place, when it is not.</summary>
    public static string? Failure { get; private set; }

    /// <summary>Moves the events heard since the last call into <paramref name="into"/>.</summary>
    public static void Drain(List<RawEvent> into)
    {
        into.AddRange(Queue);
        Queue.Clear();
    }

    /// <summary>Puts the callbacks in place on the open window; call once after the window is made.</summary>
    public static bool Install()
    {
        if (Installed)
        {
            return true;
        }

        try
        {
            Failure = TryInstall();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException or ArgumentException or InvalidDataException)
        {
            Failure = e.Message;
        }

        Installed = Failure is null;
        return Installed;
    }

    /// <summary>Takes the callbacks out again, before the window closes.</summary>
    public static void Uninstall()
    {
        if (!Installed)
        {
            return;
        }

        var window = (nint)Raylib.GetWindowHandle();
        if (window != 0)
        {
            setMouse(window, previousMouse);
            setKey(window, previousKey);
        }

        Installed = false;
        Queue.Clear();
    }

    private static delegate* unmanaged<nint, delegate* unmanaged<nint, int, int, int, void>, delegate* unmanaged<nint, int, int, int, void>> setMouse;
    private static delegate* unmanaged<nint, delegate* unmanaged<nint, int, int, int, int, void>, delegate* unmanaged<nint, int, int, int, int, void>> setKey;

    private static string? TryInstall()
    {
        if (!OperatingSystem.IsLinux())
        {
            return "only known on Linux";
        }

        var window = (nint)Raylib.GetWindowHandle();
        if (window == 0)
        {
            return "no window";
        }

        var library = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
        const string anchor = "GetWindowHandle";
        const string check = "PollInputEvents";
        var anchorAddress = NativeLibrary.GetExport(library, anchor);
        var checkAddress = NativeLibrary.GetExport(library, check);
        var file = MappedFileOf(anchorAddress);
        if (file is null)
        {
            return "the library file was not found";
        }

        var symbols = ElfSymbols.Read(file, anchor, check, "glfwSetMouseButtonCallback", "glfwSetKeyCallback");
        if (symbols.Count < 4)
        {
            return "the library has no symbol table";
        }

        var delta = anchorAddress - (nint)symbols[anchor];

        // Both exports must sit where the table says, or the table belongs to another build.
        if (checkAddress - (nint)symbols[check] != delta)
        {
            return "the symbol table does not match the loaded library";
        }

        setMouse = (delegate* unmanaged<nint, delegate* unmanaged<nint, int, int, int, void>, delegate* unmanaged<nint, int, int, int, void>>)(delta + (nint)symbols["glfwSetMouseButtonCallback"]);
        setKey = (delegate* unmanaged<nint, delegate* unmanaged<nint, int, int, int, int, void>, delegate* unmanaged<nint, int, int, int, int, void>>)(delta + (nint)symbols["glfwSetKeyCallback"]);
        previousMouse = setMouse(window, &OnMouseButton);
        previousKey = setKey(window, &OnKey);
        return null;
    }

    [UnmanagedCallersOnly]
    private static void OnMouseButton(nint window, int button, int action, int mods)
    {
        try
        {
            var p = Raylib.GetMousePosition();
            Queue.Add(new RawEvent(false, button, action != 0, p.X, p.Y));
        }
        catch
        {
            // Nothing may escape into native code.
        }

        if (previousMouse != null)
        {
            previousMouse(window, button, action, mods);
        }
    }

    [UnmanagedCallersOnly]
    private static void OnKey(nint window, int key, int scancode, int action, int mods)
    {
        // Action 2 is a key held down repeating: not a change.
        if (action != 2)
        {
            try
            {
                Queue.Add(new RawEvent(true, key, action != 0, 0, 0));
            }
            catch
            {
            }
        }

        if (previousKey != null)
        {
            previousKey(window, key, scancode, action, mods);
        }
    }

    private static string? MappedFileOf(nint address)
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            // "start-end perms offset dev inode path"
            var dash = line.IndexOf('-');
            var space = line.IndexOf(' ');
            if (dash <= 0 || space <= dash)
            {
                continue;
            }

            var start = Convert.ToUInt64(line[..dash], 16);
            var end = Convert.ToUInt64(line[(dash + 1)..space], 16);
            if ((ulong)address < start || (ulong)address >= end)
            {
                continue;
            }

            var slash = line.IndexOf('/');
            return slash < 0 ? null : line[slash..].Trim();
        }

        return null;
    }

    /// <summary>Reads named entries of a 64-bit little-endian ELF file's full symbol table.</summary>
    private static class ElfSymbols
    {
        public static Dictionary<string, ulong> Read(string path, params string[] names)
        {
            var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
            var data = File.ReadAllBytes(path);
            if (data.Length < 64 || data[0] != 0x7f || data[1] != (byte)'E' || data[2] != (byte)'L' || data[3] != (byte)'F' || data[4] != 2 || data[5] != 1)
            {
                throw new InvalidDataException("not a 64-bit little-endian ELF file");
            }

            var span = data.AsSpan();
            var shoff = (long)BinaryPrimitives.ReadUInt64LittleEndian(span[0x28..]);
            int shentsize = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3A..]);
            int shnum = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3C..]);
            var wanted = new HashSet<string>(names, StringComparer.Ordinal);
            for (var i = 0; i < shnum; i++)
            {
                var sh = Section(span, shoff, shentsize, i);
                if (BinaryPrimitives.ReadUInt32LittleEndian(sh[4..]) != 2)
                {
                    continue; // not the full symbol table
                }

                var symOff = (long)BinaryPrimitives.ReadUInt64LittleEndian(sh[0x18..]);
                var symSize = (long)BinaryPrimitives.ReadUInt64LittleEndian(sh[0x20..]);
                var link = (int)BinaryPrimitives.ReadUInt32LittleEndian(sh[0x28..]);
                var strSh = Section(span, shoff, shentsize, link);
                var strOff = (long)BinaryPrimitives.ReadUInt64LittleEndian(strSh[0x18..]);
                for (var s = symOff; s + 24 <= symOff + symSize; s += 24)
                {
                    var nameOff = BinaryPrimitives.ReadUInt32LittleEndian(span[(int)s..]);
                    var name = CString(span, strOff + nameOff);
                    if (wanted.Contains(name))
                    {
                        found[name] = BinaryPrimitives.ReadUInt64LittleEndian(span[(int)(s + 8)..]);
                    }
                }
            }

            return found;
        }

        private static ReadOnlySpan<byte> Section(ReadOnlySpan<byte> data, long shoff, int size, int index)
        {
            var at = shoff + (long)index * size;
            if (at < 0 || at + size > data.Length)
            {
                throw new InvalidDataException("section header out of the file");
            }

            return data.Slice((int)at, size);
        }

        private static string CString(ReadOnlySpan<byte> data, long at)
        {
            if (at < 0 || at >= data.Length)
            {
                return string.Empty;
            }

            var rest = data[(int)at..];
            var end = rest.IndexOf((byte)0);
            return System.Text.Encoding.ASCII.GetString(end < 0 ? rest : rest[..end]);
        }
    }
}
