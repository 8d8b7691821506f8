namespace Data;

/// <summary>The game's guns in catalogue order; the selected one is the gun held in the levels.</summary>
public sealed class GunList : ItemList<GunData>
{
}
