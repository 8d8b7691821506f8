/*
 * Holds an optional boolean and copies it to the owning record's keep-loaded flag: Initialize
 * applies the stored value, SetFlag a new one.
 */
using Tetherfall.Platform.Core;
using Zandel.Framework.RuntimeValueDistinguishing;

namespace Zandel.Framework.ResourceCore;

/// <summary>The designer's "keep this record in memory" switch, mirrored on the record's engine flags.</summary>
[Serializable]
public struct NeverUnloadFlag
{
    [Stored]
    private DistinguishableBool? m_NeverUnload;

    public readonly bool Flag => m_NeverUnload?.Value ?? false;

    public void Initialize(AssetRecord container)
    {
        // A missing value becomes false, matching what Flag reports for null.
        m_NeverUnload ??= new DistinguishableBool(false);
        m_NeverUnload.Initialize();
        NeverUnloadUtility.SetNeverUnload(container, Flag);
    }

    public void SetFlag(AssetRecord container, bool neverUnload)
    {
        // An equal value skips the record's flags, which then rely on an earlier Initialize.
        if (neverUnload == Flag)
        {
            return;
        }

        m_NeverUnload ??= new DistinguishableBool(false);
        m_NeverUnload.Value = neverUnload;
        NeverUnloadUtility.SetNeverUnload(container, neverUnload);
    }
}
