using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tetherfall.Platform.Rendering;

/// <summary>
/// GL calls the window library does not wrap, taken from the loader it carries: it keeps each entry point
/// in a variable of its own (named for the call with a "glad_" prefix), filled when the window opened.
/// Where the library's file does not expose them (or no window is open yet), a call is missing (0).
/// </summary>
internal static unsafe class GlEntryPoints
{
    private static nint library;
    private static bool opened;

    /// <summary>The address of a GL call (as "glFlush"), or 0 when it cannot be had.</summary>
    public static nint Find(string name)
    {
        if (!opened)
        {
            opened = true;
            if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out library))
            {
                library = 0;
            }
        }

        return library != 0 && NativeLibrary.TryGetExport(library, "glad_" + name, out var slot) ? *(nint*)slot : 0;
    }
}
