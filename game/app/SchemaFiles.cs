using System.Reflection;
using Tetherfall.Platform.Content;
using Tetherfall.Platform.Core;

namespace Tetherfall.App;

/// <summary>
/// The content schema (for a designer's editor) and the component reference page, both made from the
/// game's own component and record types and committed beside the documentation.
/// </summary>
public static class SchemaFiles
{
    /// <summary>The reference page, from the top of the checkout.</summary>
    public const string ReferencePath = "docs/components.md";

    /// <summary>The assemblies whose types content names: the platform, the framework and the game.</summary>
    public static IReadOnlyList<Assembly> Assemblies { get; } = new[]
    {
        typeof(Engine).Assembly,
        typeof(EditorModifiableAttribute).Assembly,
        typeof(SchemaFiles).Assembly,
    };

    public static string Schema() => ContentSchema.Generate(Assemblies);

    public static string Reference() => ContentSchema.ReferencePage(Assemblies);

    /// <summary>Writes both files into the docs folder beside the content folder (a checkout's).</summary>
    public static int Write(string contentRoot, TextWriter stdout, TextWriter stderr)
    {
        var top = Path.GetDirectoryName(Path.GetFullPath(contentRoot).TrimEnd(Path.DirectorySeparatorChar))!;
        if (!Directory.Exists(Path.Combine(top, "docs")))
        {
            stderr.WriteLine($"tetherfall: --schema writes into the docs folder of a checkout; there is none beside {contentRoot}");
            return GameMain.ExitFailure;
        }

        foreach (var (path, text) in new[] { (ContentSchema.CheckoutPath, Schema()), (ReferencePath, Reference()) })
        {
            File.WriteAllText(Path.Combine(top, path), text);
            stdout.WriteLine($"wrote {path}");
        }

        return GameMain.ExitOk;
    }
}
