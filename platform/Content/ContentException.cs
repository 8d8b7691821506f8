namespace Tetherfall.Platform.Content;

/// <summary>Content that could not be loaded; every error names its file and JSON path.</summary>
public sealed class ContentException : Exception
{
    public ContentException(IReadOnlyList<ContentError> errors)
        : base(Describe(errors))
    {
        Errors = errors;
    }

    /// <summary>How many errors the message lists; the rest are counted.</summary>
    public const int ShownErrors = 50;

    public IReadOnlyList<ContentError> Errors { get; }

    private static string Describe(IReadOnlyList<ContentError> errors)
    {
        var head = errors.Count == 1 ? "1 content error" : $"{errors.Count} content errors";
        var shown = head + ":" + Environment.NewLine + string.Join(Environment.NewLine, errors.Take(ShownErrors).Select(e => "  " + e));
        return errors.Count > ShownErrors
            ? shown + Environment.NewLine + $"  ... and {errors.Count - ShownErrors} more (--validate lists every one)"
            : shown;
    }
}
