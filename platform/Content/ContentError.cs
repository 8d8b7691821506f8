namespace Tetherfall.Platform.Content;

/// <summary>A problem in a content file: the file, the JSON path inside it and what is wrong.</summary>
public readonly record struct ContentError(string File, string JsonPath, string Message)
{
    public override string ToString() => string.IsNullOrEmpty(JsonPath) ? $"{File}: {Message}" : $"{File}: {JsonPath}: {Message}";
}
