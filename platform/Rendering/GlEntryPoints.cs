using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tetherfall.Platform.Rendering;

/// <summary>
/// GL calls the window library does not wrap, taken from the loader it carries: it keeps each entry point
/// in a variable of its own (named for the call with a "glad_" prefix), filled each time a window opens.
/// A window closed and another opened can put the driver at other addresses, so callers read a call's
/// address at each use (<see cref="Slot"/>), never keep it. Where the library's file does not expose a
/// call (or no window is open yet), it is missing (0).
/// </summary>
internal static unsafe class GlEntryPoints
{
    private static nint library;
    private static bool opened;
    private static readonly Dictionary<string, nint> Slots = new();

    /// <summary>The address of a GL call (as "glFlush") in the window open now, or 0 when it cannot be had.</summary>
    public static nint Find(string name)
    {
        var slot = Slot(name);
        return slot is null ? 0 : *slot;
    }

    /// <summary>
    /// Where the loader keeps the address of a GL call (the same place for the whole run), or null when the
    /// library does not expose it; what it holds is the call's address in the window open at the time.
    /// </summary>
    public static nint* Slot(string name)
    {
        if (!opened)
        {
            opened = true;
            if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out library))
            {
                library = 0;
            }
        }

        if (!Slots.TryGetValue(name, out var slot))
        {
            slot = library != 0 && NativeLibrary.TryGetExport(library, "glad_" + name, out var found) ? found : 0;
            Slots[name] = slot;
        }

        return (nint*)slot;
    }
}
