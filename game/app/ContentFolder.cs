using Tetherfall.Platform.Content;

namespace Tetherfall.App;

/// <summary>
/// Where the game reads its content from, in one order: the folder given with --content; else, when
/// the program runs from a build inside a checkout, the checkout's own content folder (so an edit is
/// seen without a rebuild, and the build's copy never plays in its place); else the content folder
/// next to the program, as an installed game has it.
/// </summary>
public static class ContentFolder
{
    /// <summary>The file at the top of a checkout that marks it as one.</summary>
    public const string CheckoutMarker = "Tetherfall.slnx";

    /// <summary>The content folder to use, or null when there is none with a build list.</summary>
    public static string? Find(string? given, string programFolder)
    {
        if (given is not null)
        {
            return Path.GetFullPath(given);
        }

        return CheckoutContent(programFolder) ?? NextToProgram(programFolder);
    }

    /// <summary>The content folder of the checkout the program was built in, or null outside a checkout.</summary>
    public static string? CheckoutContent(string programFolder)
    {
        for (var dir = new DirectoryInfo(Path.GetFullPath(programFolder)); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, CheckoutMarker)))
            {
                var content = Path.Combine(dir.FullName, "content");
                return File.Exists(Path.Combine(content, ContentPaths.BuildFile)) ? content : null;
            }
        }

        return null;
    }

    private static string? NextToProgram(string programFolder)
    {
        var content = Path.Combine(Path.GetFullPath(programFolder), "content");
        return File.Exists(Path.Combine(content, ContentPaths.BuildFile)) ? content : null;
    }
}
