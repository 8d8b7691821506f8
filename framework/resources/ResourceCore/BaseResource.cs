using Tetherfall.Platform.Core;

namespace Zandel.Framework.ResourceCore;

/// <summary>An asset record holding a piece of shared game state; it initialises itself when loaded.</summary>
public abstract class BaseResource : AssetRecord, IResource
{
    protected override void OnEnable() => Initialize();

    public abstract void Initialize();
}
