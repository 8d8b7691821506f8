using Zandel.Framework.ResourceCore;

namespace Zandel.Framework.PrimaryResourceSystem;

/// <summary>A resource whose whole record is stored as one JSON text entry under its key.</summary>
public interface IStorable : IStorageData
{
    /// <summary>The record to store; a value record is a copy, records it refers to are shared.</summary>
    object GetStorageData();

    /// <summary>Takes a record of the same type back as the value; any other type is ignored.</summary>
    void SetStorageData(object data);
}
