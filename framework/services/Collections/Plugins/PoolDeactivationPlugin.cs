using Tetherfall.Platform.Core;

namespace Zandel.Framework.Collections.Plugins;

/// <summary>Pool plugin: leave a taken item alone and deactivate it when returned.</summary>
public sealed class PoolDeactivationPlugin<T> : IComponentPoolPlugin<T> where T : Component
{
    private static PoolDeactivationPlugin<T>? m_Instance;

    public static PoolDeactivationPlugin<T> Instance => m_Instance ??= new PoolDeactivationPlugin<T>();

    public void InitializeItem(T item)
    {
    }

    public void FinalizeItem(T item)
    {
        item.SceneObject.SetActive(false);
    }
}
