/*
 * Holds one part list per sword slot and, on validation, hands each list with its slot and field
 * path to a shared check, which reports a missing list or a part filed under the wrong slot as an
 * error.
 */
using Data;
using Tetherfall.Platform.Content;
using Tetherfall.Platform.Core;

namespace Slicing;

/// <summary>The catalogues of lower, middle and upper sword parts (the diamonds have their own list).</summary>
public sealed class SwordAllPartsList : AssetRecord, IContentValidator
{
    [Stored] private SwordPartList? m_LowerParts;
    [Stored] private SwordPartList? m_MiddleParts;
    [Stored] private SwordPartList? m_UpperParts;

    public SwordPartList? LowerParts
    {
        get => m_LowerParts;
        set => m_LowerParts = value;
    }

    public SwordPartList? MiddleParts
    {
        get => m_MiddleParts;
        set => m_MiddleParts = value;
    }

    public SwordPartList? UpperParts
    {
        get => m_UpperParts;
        set => m_UpperParts = value;
    }

    public void ValidateContent(ContentValidation validation)
    {
        Check(validation, m_LowerParts, SwordPartData.PartPosition.Lower, ".m_LowerParts");
        Check(validation, m_MiddleParts, SwordPartData.PartPosition.Middle, ".m_MiddleParts");
        Check(validation, m_UpperParts, SwordPartData.PartPosition.Upper, ".m_UpperParts");
    }

    /// <summary>Every entry of a slot's list must fit that slot.</summary>
    internal static void Check(ContentValidation validation, SwordPartList? list, SwordPartData.PartPosition slot, string path)
    {
        if (list is null)
        {
            validation.Error($"the list of {slot} parts is missing", path);
            // Stops after this one error, because the loop below reads the list's entries.
            return;
        }

        for (var i = 0; i < list.items.Length; i++)
        {
            // Null entries are skipped without an error. An Upper part at index 2 of the lower
            // list is reported as entry 2, and the loop goes on, so each misfiled part gets its
            // own error.
            if (list.items[i] is { } part && part.partPosition != slot)
            {
                validation.Error($"entry {i} ({part.ID}) fits the {part.partPosition} slot, not {slot}", path);
            }
        }
    }
}
