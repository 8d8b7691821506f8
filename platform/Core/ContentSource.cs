namespace Tetherfall.Platform.Core;

/// <summary>A place in the content: a file (content path) and a JSON path inside it.</summary>
public readonly record struct ContentSource(string File, string JsonPath)
{
    public override string ToString() => $"{File}: {JsonPath}";
}
