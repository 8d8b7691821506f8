namespace Tetherfall.Platform.Core;

/// <summary>A place in the content: a file (content path) and a JSON path inside it.</summary>
public readonly struct ContentSource : IEquatable<ContentSource>
{
    // The path's text, or the reader's place, spelt out when first asked for: a level's objects
    // all have a source, and only a check that finds something wrong names one.
    private readonly object? jsonPath;

    public ContentSource(string file, string jsonPath)
    {
        File = file;
        this.jsonPath = jsonPath;
    }

    internal ContentSource(string file, Content.JsonPath jsonPath)
    {
        File = file;
        this.jsonPath = jsonPath.Keep();
    }

    public string File { get; }

    public string JsonPath => jsonPath?.ToString() ?? "";

    public bool Equals(ContentSource other) => File == other.File && JsonPath == other.JsonPath;

    public override bool Equals(object? obj) => obj is ContentSource other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(File, JsonPath);

    public static bool operator ==(ContentSource a, ContentSource b) => a.Equals(b);

    public static bool operator !=(ContentSource a, ContentSource b) => !a.Equals(b);

    public override string ToString() => $"{File}: {JsonPath}";
}
