namespace Zandel.Framework.ResourceCore;

/// <summary>Something kept in the preference store under a key of its own.</summary>
public interface IStorageData
{
    string StorageId { get; }
}
