namespace Zandel.Framework.Collections.Plugins;

/// <summary>Decides what happens to a pooled component when it is taken and when it is returned.</summary>
public interface IComponentPoolPlugin<in T>
{
    void InitializeItem(T item);

    void FinalizeItem(T item);
}
