using Tetherfall.Platform.Core;
using Zandel.Framework.ResourceCore;

namespace Zandel.Framework.PrimaryResourceSystem;

/// <summary>Something with a level that can be raised and lowered within limits, at a price per level.</summary>
public abstract class BaseUpgradableResource : AssetRecord, IStorableResource, IResource, IStorageData
{
    public abstract bool IsStored { get; }

    public abstract string StorageId { get; }

    /// <summary>Setting applies the limits.</summary>
    public abstract int Level { get; set; }

    public abstract int MaxLevel { get; }

    public abstract int UpgradeCost { get; }

    public abstract event Action<int> OnChangeLevel;

    public abstract void Save();

    public abstract void Load();

    public abstract void Initialize();

    public void Upgrade() => Level = Level + 1;

    public void Downgrade() => Level = Level - 1;

    public void Upgrade(int step) => Level = Level + step;

    public void ResetUpgrade() => Level = 1;
}
