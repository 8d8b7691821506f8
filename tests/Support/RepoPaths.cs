/*
 * Locates the repository by climbing from the test binaries' folder until a parent matches, so
 * tests can read the real game content from any build output beneath it.
 */
namespace Tetherfall.Tests.Support;

/// <summary>Finds the repository's own folders from the test binaries.</summary>
public static class RepoPaths
{
    public static string Root
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            {
                // Both markers must sit in the same folder; either one alone does not end the
                // climb.
                if (File.Exists(Path.Combine(dir.FullName, "Directory.Build.props")) && Directory.Exists(Path.Combine(dir.FullName, "content")))
                {
                    return dir.FullName;
                }
            }

            throw new DirectoryNotFoundException("Repository root not found above " + AppContext.BaseDirectory);
        }
    }

    public static string Content => Path.Combine(Root, "content");
}
