using Zandel.Framework.RuntimeValueDistinguishing;

namespace Data;

/// <summary>The live record of an item list; it holds a reference record, so copies of it are deep.</summary>
[Serializable]
public class DistinguishableItemsData : RuntimeDistinguishable<ItemsData>
{
    public DistinguishableItemsData()
    {
    }

    public DistinguishableItemsData(ItemsData value)
        : base(value)
    {
    }

    protected override bool DeepCopyOnInitialize => true;
}
