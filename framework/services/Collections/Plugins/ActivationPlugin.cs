using Tetherfall.Platform.Core;

namespace Zandel.Framework.Collections.Plugins;

/// <summary>Pool plugin: activate the item's object when taken, deactivate it when returned.</summary>
public sealed class ActivationPlugin<T> : IComponentPoolPlugin<T> where T : Component
{
    private static ActivationPlugin<T>? m_Instance;

    public static ActivationPlugin<T> Instance => m_Instance ??= new ActivationPlugin<T>();

    public void InitializeItem(T item)
    {
        item.SceneObject.SetActive(true);
    }

    public void FinalizeItem(T item)
    {
        item.SceneObject.SetActive(false);
    }
}
