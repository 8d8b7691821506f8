using Tetherfall.Platform.Core;

namespace Zandel.Framework.Collections.Plugins;

/// <summary>Pool plugin: activate the item's object when taken and leave it alone when returned.</summary>
public sealed class GetActivationPlugin<T> : IComponentPoolPlugin<T> where T : Component
{
    private static GetActivationPlugin<T>? m_Instance;

    public static GetActivationPlugin<T> Instance => m_Instance ??= new GetActivationPlugin<T>();

    public void InitializeItem(T item)
    {
        item.SceneObject.SetActive(true);
    }

    public void FinalizeItem(T item)
    {
    }
}
