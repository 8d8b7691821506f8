using System.Runtime.InteropServices;

namespace Tetherfall.Platform.Hosts;

/// <summary>
/// The C heap of the process, where the GL driver and the window library keep their memory. The C library
/// gives large blocks pages of their own, returned to the system when freed, but after each such block is
/// freed it raises the size it counts as large to that block's, up to 32 MB; a window's start-up frees many
/// (decoded pictures, glyph atlases, shader compilation), so later ones, and what the driver frees at
/// once, stay in the heap as unused pages the process keeps. A fixed threshold keeps every large block
/// apart for the whole run.
/// </summary>
internal static class NativeHeap
{
    /// <summary>The size from which a block gets pages of its own: the C library's starting value.</summary>
    public const int LargeBlockBytes = 128 * 1024;

    private const int MmapThreshold = -3;

    /// <summary>Fixes the threshold for large blocks; false where the C library has no such setting (not Linux, or not glibc).</summary>
    public static bool KeepLargeBlocksApart()
    {
        if (!OperatingSystem.IsLinux())
        {
            return false;
        }

        try
        {
            return Mallopt(MmapThreshold, LargeBlockBytes) == 1;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [DllImport("libc", EntryPoint = "mallopt")]
    private static extern int Mallopt(int param, int value);
}
