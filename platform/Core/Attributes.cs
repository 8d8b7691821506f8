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
/// Marks a string field as the content path of a picture (a PNG under the content folder): content
/// checks report a missing picture, one outside the folder, or a file that is not a PNG.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class PictureAttribute : Attribute
{
}
