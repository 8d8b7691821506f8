namespace Tetherfall.Platform.Core;

/// <summary>
/// Marks a non-public field as designer data: content files may set it and instantiation copies it.
/// Public instance fields are designer data without it.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class StoredAttribute : Attribute
{
}

/// <summary>Keeps a public field out of content files and out of instantiation copies.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotStoredAttribute : Attribute
{
}

/// <summary>
/// A full name (namespace and type) the type had before it moved or was renamed. Content that still
/// names the type so loads, with a warning that names the file, the place and the name to write now.
/// </summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = false)]
public sealed class FormerNameAttribute : Attribute
{
    public FormerNameAttribute(string fullName) => FullName = fullName;

    public string FullName { get; }
}

/// <summary>
/// Marks a string field as the content path of a picture (a PNG under the content folder): content
/// checks report a missing picture, one outside the folder, or a file that is not a PNG.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class PictureAttribute : Attribute
{
}
