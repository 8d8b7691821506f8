/*
 * Holds diamond parts in their stored order and, on validation, reports every entry that is null
 * or whose slot is not Diamond, carrying on after each error.
 */
using Tetherfall.Platform.Content;
using Tetherfall.Platform.Core;

namespace Slicing;

/// <summary>The diamonds as a plain catalogue, for pages that show them all whether owned or not.</summary>
public sealed class SwordDiamondList : AssetRecord, IContentValidator
{
    [Stored] private List<SwordSinglePart> m_Diamonds = new();

    public IReadOnlyList<SwordSinglePart> Diamonds => m_Diamonds;

    public void ValidateContent(ContentValidation validation)
    {
        for (var i = 0; i < m_Diamonds.Count; i++)
        {
            // Null is tested first because the other branch reads the entry's slot and ID.
            if (m_Diamonds[i] is null)
            {
                validation.Error("empty catalogue entry", $".m_Diamonds[{i}]");
            }
            else if (m_Diamonds[i].partPosition != SwordPartData.PartPosition.Diamond)
            {
                validation.Error($"{m_Diamonds[i].ID} is not a diamond", $".m_Diamonds[{i}]");
            }
        }
    }
}
