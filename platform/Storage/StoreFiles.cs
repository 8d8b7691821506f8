namespace Tetherfall.Platform.Storage;

/// <summary>
/// The file operations the preference store makes, one overridable method each, so that tests can make
/// any one of them fail as a full disk, an unreadable file or a read-only folder would.
/// </summary>
internal class StoreFiles
{
    public static readonly StoreFiles Real = new();

    public virtual FileKind KindOf(string path) => SafeFiles.KindOf(path);

    public virtual byte[] ReadAll(string path) => File.ReadAllBytes(path);

    public virtual Stream CreateExclusive(string path) => SafeFiles.CreateExclusive(path);

    /// <summary>Renames; with <paramref name="overwrite"/> false an existing target makes it fail.</summary>
    public virtual void Move(string from, string to, bool overwrite) => File.Move(from, to, overwrite);

    public virtual void Delete(string path) => File.Delete(path);

    public virtual void CreateDirectory(string path) => Directory.CreateDirectory(path);
}
