namespace Zandel.Framework;

/// <summary>An identifier text, such as a resource's preference key; compared as text.</summary>
[Serializable]
public struct UniqueID : IEquatable<UniqueID>
{
    [Tetherfall.Platform.Core.Stored]
    private string m_ID;

    public UniqueID(string id)
    {
        m_ID = id;
    }

    public readonly string ID => m_ID;

    /// <summary>A new random identifier in the 36-character form, lower-case hexadecimal in groups 8-4-4-4-12.</summary>
    public static string NewStringID() => Guid.NewGuid().ToString("D");

    public static string NewID() => NewStringID();

    public readonly bool Equals(UniqueID other) => string.Equals(m_ID, other.m_ID, StringComparison.Ordinal);

    public override readonly bool Equals(object? obj) => obj is UniqueID other && Equals(other);

    public override readonly int GetHashCode() => m_ID is null ? 0 : StringComparer.Ordinal.GetHashCode(m_ID);

    public override readonly string ToString() => m_ID;

    public static bool operator ==(UniqueID left, UniqueID right) => left.Equals(right);

    public static bool operator !=(UniqueID left, UniqueID right) => !left.Equals(right);
}
