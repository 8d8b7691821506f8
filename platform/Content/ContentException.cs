namespace Tetherfall.Platform.Content;

/// <summary>Content that could not be loaded; every error names its file and JSON path.</summary>
public sealed class ContentException : Exception
{
    public ContentException(IReadOnlyList<ContentError> errors)
        : base(Describe(errors))
    {
        Errors = errors;
    }

    public IReadOnlyList<ContentError> Errors { get; }

    private static string Describe(IReadOnlyList<ContentError> errors)
    {
        var head = errors.Count == 1 ? "1 content error" : $"{errors.Count} content errors";
        return head + ":" + Environment.NewLine + string.Join(Environment.NewLine, errors.Take(50).Select(e => "  " + e));
    }
}
