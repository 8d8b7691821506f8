namespace ComponentAssetLinking;

/// <summary>Something that hands out a linked engine object.</summary>
public interface IObjectLink<out T>
{
    T? LinkedObject { get; }
}
