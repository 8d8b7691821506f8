using System.Runtime.InteropServices;

namespace Tetherfall.Platform.Hosts;

/// <summary>
/// The C heap of the process, where the GL driver and the window library keep their memory. The C library
/// gives large blocks pages of their own, returned to the system when freed, but after each such block is
/// freed it raises the size it counts as large to that block's, up to 32 MB; a window's start-up frees many
/// (decoded pictures, glyph atlases, shader compilation), so later ones, and what the driver frees at
/// once, stay in the heap as unused pages the process keeps. The window keeps every large block apart
/// while it starts (<see cref="KeepLargeBlocksApart"/>), then lets them be reused (<see cref="ReuseLargeBlocks"/>).
/// </summary>
internal static class NativeHeap
{
    /// <summary>The size from which a block gets pages of its own: the C library's starting value.</summary>
    public const int LargeBlockBytes = 128 * 1024;

    /// <summary>The frames a window counts as its start-up: the first scene and level built, shaders compiled, pictures uploaded.</summary>
    public const int StartUpFrames = 120;

    /// <summary>The largest size the C library itself would raise the threshold to (on 64-bit systems).</summary>
    public const int LargestThresholdBytes = 32 * 1024 * 1024;

    private const int TrimThreshold = -1;
    private const int MmapThreshold = -3;

    /// <summary>
    /// Lets large blocks come from the heap again, as the C library's own settings end up doing, so blocks
    /// the GL driver allocates and frees every frame are reused instead of being mapped, zeroed and returned
    /// each time (that cost the open shop a few milliseconds a frame under a software GL).
    /// </summary>
    public static void ReuseLargeBlocks()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        try
        {
            Mallopt(MmapThreshold, LargestThresholdBytes);
            Mallopt(TrimThreshold, 2 * LargestThresholdBytes);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    /// <summary>Gives every large block pages of its own from now on; false where the C library has no such setting (not Linux, or not glibc).</summary>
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
