/*
 * Holds the content format to one fixed layout, on single texts and then on whole folders. The
 * first tests give strings to ContentLayout.TryFormat and compare the result, or the place and
 * reason when it refuses. One test runs the same check over the content kept in the repository.
 * The last drives the command line through Run, validating, formatting and validating again, so
 * its steps depend on the files the step before left behind.
 */
using Tetherfall.App;
using Tetherfall.Platform.Content;
using Tetherfall.Tests.Support;
using Xunit;

namespace Tetherfall.Tests.Content;

public class ContentLayoutTests
{
    // A string value that makes {"k": "..."} exactly `columns` wide on a line of its own.
    private static string Filler(int columns) => new('x', columns - """{"k": ""}""".Length);

    /// <summary>
    /// Pairs of input and expected text, the latter without its final line end. The bare {"k": ""}
    /// is 9 columns, so Filler(n) holds n - 9 letters and the line comes out n wide. The two rows
    /// built on ContentLayout.Width follow that constant if it changes.
    /// </summary>
    public static TheoryData<string, string> Layouts => new()
    {
        // Vectors and colours stay on one line; numbers keep their text.
        { """{ "position": [ 1, 2.50, -3e-2 ], "color": "#FFE27A" }""", """{"position": [1, 2.50, -3e-2], "color": "#FFE27A"}""" },
        // Exactly as wide as the line allows: one line. One column more: broken, with its parts on one line each.
        { $$"""{"k": "{{Filler(ContentLayout.Width)}}"}""", $$"""{"k": "{{Filler(ContentLayout.Width)}}"}""" },
        { $$"""{"k": "{{Filler(ContentLayout.Width + 1)}}"}""", "{\n  \"k\": \"" + Filler(ContentLayout.Width + 1) + "\"\n}" },
        // The key and the indentation count towards the width; empty containers never break; trailing commas go.
        {
            $$"""{ "objects": [ { "name": "{{new string('n', 60)}}", "scale": [0.5, 0.5, 0.5], "children": [], }, ], "extra": {} }""",
            $$"""
            {
              "objects": [
                {
                  "name": "{{new string('n', 60)}}",
                  "scale": [0.5, 0.5, 0.5],
                  "children": []
                }
              ],
              "extra": {}
            }
            """
        },
        // Strings are escaped only where JSON needs it.
        { """["\u0041\/\u00e9", "q\"b\\", "\u0001\t"]""", """["A/é", "q\"b\\", "\u0001\t"]""" },
    };

    /// <summary>
    /// The second pass matters as much as the first: if formatted text changed again, a file just
    /// written by --format could be reported as not laid out.
    /// </summary>
    [Theory]
    [MemberData(nameof(Layouts))]
    public void FormattingWritesTheOneLayoutAndFormattingItAgainChangesNothing(string input, string expected)
    {
        // A null result means the text was refused, and the problem then serves as the message of
        // the failing assertion.
        var once = ContentLayout.TryFormat(input, out _, out var problem);
        Assert.True(once is not null, problem);
        // The expected text takes its line ends from this source file, which may be checked out
        // with \r\n, while the format writes \n and ends with one.
        Assert.Equal(expected.ReplaceLineEndings("\n") + "\n", once);
        Assert.Equal(once, ContentLayout.TryFormat(once, out _, out _));
    }

    [Theory]
    [InlineData("{ \"a\": 1, // note\n \"b\": 2 }", "line 1", "comments")]
    [InlineData("{ \"a\": 1,\n \"b\" 2 }", "line 2, column", "not valid JSON")]
    public void TextThatCannotBeLaidOutSaysWhereAndWhy(string input, string where, string problem)
    {
        Assert.Null(ContentLayout.TryFormat(input, out var w, out var p));
        Assert.StartsWith(where, w);
        Assert.Contains(problem, p);
    }

    /// <summary>
    /// The errors are turned into text so that a failure prints which files are out of layout.
    /// Running tetherfall --format rewrites them.
    /// </summary>
    [Fact]
    public void CommittedContentIsLaidOutAsFormatWritesIt()
        => Assert.Empty(ContentLayout.CheckAll(RepoPaths.Content).Select(e => e.ToString()));

    [Fact]
    public void ValidateReportsFilesNotLaidOutAndFormatRewritesThemButLeavesFilesWithCommentsNotUtf8OrLinks()
    {
        using var content = new TempContent();
        var commented = "{ \"type\": \"EzSceneData\", // levels come later\n \"levelNames\": [] }";
        content.Build()
            .Write("records/A.record.json", """{ "type": "EzSceneData", "levelNames": [ "Level1" ] }""")
            .Write("records/B.record.json", commented);
        // A byte-order mark in front of otherwise plain JSON.
        var marked = new byte[] { 0xEF, 0xBB, 0xBF }.Concat("{\"type\": \"EzSceneData\"}\n"u8.ToArray()).ToArray();
        // Each character is cast to one byte, so \xFF becomes the single byte 0xFF, which never
        // occurs in UTF-8.
        var notUtf8 = "{\"type\": \"EzSceneData\", \"comment\": \"\xFF\"}\n".Select(c => (byte)c).ToArray();
        File.WriteAllBytes(content.PathOf("records/C.record.json"), marked);
        File.WriteAllBytes(content.PathOf("records/D.record.json"), notUtf8);
        // The target is inside the folder, so the link may be read; what is tested is that
        // --format does not write through it or replace it.
        File.CreateSymbolicLink(content.PathOf("records/E.record.json"), content.PathOf("records/C.record.json"));

        var (code, output) = Run("--validate", "--content", content.Root);
        Assert.Equal(1, code);
        Assert.Contains("records/A.record.json: line 1: not laid out as the content format writes it: run tetherfall --format", output);
        Assert.Contains("build.json: line 1: not laid out", output);
        Assert.Contains("records/B.record.json: line 1: holds // or /* */ comments", output);
        Assert.Contains("records/C.record.json: line 1: not laid out", output);

        // A byte-order mark goes; a file that is not UTF-8 is left as it is rather than rewritten with stand-ins.
        (code, output) = Run("--format", "--content", content.Root);
        // Files were rewritten, but the exit code is still 1 because some had to be left.
        Assert.Equal(1, code);
        Assert.Contains("formatted records/A.record.json", output);
        Assert.Contains("records/D.record.json: not valid UTF-8", output);
        Assert.Contains("records/E.record.json: is a link, so --format leaves it as it is", output);
        // The six are build.json and records A to E. build.json, A and C are rewritten; B has
        // comments, D is not UTF-8 and E is a link.
        Assert.Contains("3 of 6 files rewritten, 3 left as they were", output);
        Assert.NotNull(new FileInfo(content.PathOf("records/E.record.json")).LinkTarget);
        // Compared as bytes so that a remaining byte-order mark would show. --format also puts in
        // a $schema entry, which TryFormat alone does not, with a path that climbs out of the
        // records folder.
        Assert.Equal("{\"$schema\": \"../../docs/content.schema.json\", \"type\": \"EzSceneData\"}\n"u8.ToArray(), File.ReadAllBytes(content.PathOf("records/C.record.json")));
        Assert.Equal(notUtf8, File.ReadAllBytes(content.PathOf("records/D.record.json")));
        Assert.Equal("{\"$schema\": \"../../docs/content.schema.json\", \"type\": \"EzSceneData\", \"levelNames\": [\"Level1\"]}\n", File.ReadAllText(content.PathOf("records/A.record.json")));
        Assert.Equal(commented, File.ReadAllText(content.PathOf("records/B.record.json")));

        (_, output) = Run("--validate", "--content", content.Root);
        // B stays a complaint of its own kind, so it does not count as merely not laid out.
        Assert.DoesNotContain("not laid out", output);
        Assert.Contains("records/B.record.json: line 1: holds", output);
    }

    /// <summary>
    /// Returns the exit code and what went to the first writer. Text sent to the second is dropped,
    /// so the assertions cannot see it.
    /// </summary>
    private static (int Code, string Out) Run(params string[] args)
    {
        var o = new StringWriter();
        var code = GameMain.Run(args, o, new StringWriter());
        return (code, o.ToString());
    }
}
