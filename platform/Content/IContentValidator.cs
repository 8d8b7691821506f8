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
    private readonly ContentLoader? loader;
    private readonly JsonPath at;

    internal ContentValidation(List<ContentError> errors, string file, string jsonPath, ContentLoader? loader = null)
        : this(errors, file, Content.JsonPath.Of(jsonPath), loader)
    {
    }

    internal ContentValidation(List<ContentError> errors, string file, JsonPath jsonPath, ContentLoader? loader = null)
    {
        this.errors = errors;
        File = file;
        at = jsonPath;
        this.loader = loader;
    }

    /// <summary>The names of the scenes in the content's build list, or null when the content has no build list.</summary>
    public IReadOnlySet<string>? BuildSceneNames => loader?.BuildSceneNames;

    public string File { get; }

    public string JsonPath => at.ToString();

    /// <summary>Reports an error at the validated object, or at a field below it (e.g. ".m_Bindings[2]").</summary>
    /// <remarks>A field that could not be read already has its error; a validator's second one about it is left out.</remarks>
    public void Error(string message, string subPath = "")
    {
        var path = JsonPath + subPath;
        if (!errors.Exists(e => e.File == File && e.JsonPath == path))
        {
            errors.Add(new ContentError(File, path, message));
        }
    }
}
