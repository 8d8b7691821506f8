using Slicing;

namespace Data;

/// <summary>A catalogue of sword parts of one slot with the ones the player owns.</summary>
public sealed class SwordPartList : ItemList<SwordSinglePart>
{
}
