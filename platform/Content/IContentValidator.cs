namespace Tetherfall.Platform.Content;

/// <summary>
/// Components and records that can check their own designer data after loading (for rules that field
/// types alone cannot express). Called by content validation and on every load.
/// </summary>
public interface IContentValidator
{
    void ValidateContent(ContentValidation validation);
}

/// <summary>Where a validator reports: errors get the validated object's file and JSON path.</summary>
public sealed class ContentValidation
{
    private readonly List<ContentError> errors;

    internal ContentValidation(List<ContentError> errors, string file, string jsonPath)
    {
        this.errors = errors;
        File = file;
        JsonPath = jsonPath;
    }

    public string File { get; }

    public string JsonPath { get; }

    /// <summary>Reports an error at the validated object, or at a field below it (e.g. ".m_Bindings[2]").</summary>
    public void Error(string message, string subPath = "") => errors.Add(new ContentError(File, JsonPath + subPath, message));
}
