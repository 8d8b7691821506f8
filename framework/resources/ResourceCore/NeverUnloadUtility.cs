using Tetherfall.Platform.Core;

namespace Zandel.Framework.ResourceCore;

public static class NeverUnloadUtility
{
    /// <summary>Sets or clears only the record's keep-loaded flag; its other flags stay as they are.</summary>
    public static void SetNeverUnload(AssetRecord container, bool neverUnload)
    {
        var set = (container.Flags & ObjectFlags.KeepLoaded) != 0;
        if (neverUnload && !set)
        {
            container.Flags |= ObjectFlags.KeepLoaded;
        }
        else if (!neverUnload && set)
        {
            container.Flags &= ~ObjectFlags.KeepLoaded;
        }
    }
}
