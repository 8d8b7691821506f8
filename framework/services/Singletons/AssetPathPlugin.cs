namespace Zandel.Framework.Singletons;

/// <summary>Names the resources path of a recorded singleton's asset.</summary>
public abstract class AssetPathPlugin
{
    public abstract string Path { get; }
}
