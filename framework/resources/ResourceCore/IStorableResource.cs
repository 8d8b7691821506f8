/*
 * Adds saving, loading and a stored-yet check to a keyed resource.
 */
namespace Zandel.Framework.ResourceCore;

public interface IStorableResource : IResource, IStorageData
{
    bool IsStored { get; }

    void Save();

    void Load();
}
