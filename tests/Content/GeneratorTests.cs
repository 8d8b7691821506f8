/*
 * Runs the listed Python generators, each into its own scratch folder, and compares what they
 * write with the committed content. RunPython turns a failed run into a text; after a successful
 * one, Compare checks each written file against its counterpart, and the test then compares the
 * two lists of names, which catches a committed file the generator no longer writes. Pictures
 * whose bytes differ are decoded by Pixels or IconPixels before they count as different. Problems
 * from all runs end up in a single assertion.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.IO.Compression;
using Tetherfall.Tests.Support;
using Xunit;

namespace Tetherfall.Tests.Content;

public class GeneratorTests
{
    // Each generator under content/, and the committed files that only it writes (folder, file pattern).
    private static readonly (string Script, string Folder, string Pattern)[] Generators =
    {
        ("scenes/make_levels.py", "scenes", "Level*.scene.json"),
        ("records/economy/icons/make_icons.py", "records/economy/icons", "*.png"),
        ("images/faces/make_faces.py", "images/faces", "*.png"),
        ("images/icon/make_icon.py", "images/icon", "icon*"),
        ("images/chapters/make_chapter_icons.py", "images/chapters", "*.png"),
    };

    [Fact]
    public async Task EveryGeneratorReproducesWhatIsCommitted()
    {
        // The random name keeps other runs out of this folder. Each generator gets a subfolder
        // named after its script, such as make_levels, so two scripts with the same file name
        // would write into one.
        var scratch = Path.Combine(Path.GetTempPath(), "tetherfall-tests", "generators-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The drawing generators take a while in pure Python, so all of them run at once.
            var runs = Generators.Select(g => (g, Out: Path.Combine(scratch, Path.GetFileNameWithoutExtension(g.Script)), Task: (Task<string>?)null)).ToArray();
            // RunPython returns at its first await with its process already started, so after this
            // loop all of them are running. Writing through runs[i] changes the tuple in the
            // array; a foreach variable would only be a copy.
            for (var i = 0; i < runs.Length; i++)
            {
                runs[i].Task = RunPython(Path.Combine(RepoPaths.Content, runs[i].g.Script), runs[i].Out);
            }

            var problems = new List<string>();
            foreach (var (g, outDir, task) in runs)
            {
                var failure = await task!;
                // A failed run may have written some of its files or none, so its output is not
                // compared.
                if (failure.Length > 0)
                {
                    problems.Add($"{g.Script}: {failure}");
                    continue;
                }

                problems.AddRange(Compare(g.Script, outDir));
                var written = Directory.EnumerateFiles(Path.Combine(outDir, g.Folder), g.Pattern).Select(Path.GetFileName).Order().ToArray();
                var committed = Directory.EnumerateFiles(Path.Combine(RepoPaths.Content, g.Folder), g.Pattern).Select(Path.GetFileName).Order().ToArray();
                // An empty list is a problem even if the committed one is empty too, so a pattern
                // that matches nothing cannot pass.
                if (written.Length == 0 || !written.SequenceEqual(committed))
                {
                    problems.Add($"{g.Script} writes [{string.Join(", ", written)}] into {g.Folder}, which holds [{string.Join(", ", committed)}]");
                }
            }

            Assert.True(problems.Count == 0, "run the generators and commit what they write:\n" + string.Join("\n", problems));
        }
        finally
        {
            if (Directory.Exists(scratch))
            {
                Directory.Delete(scratch, recursive: true);
            }
        }
    }

    private static IEnumerable<string> Compare(string script, string outDir)
    {
        foreach (var file in Directory.EnumerateFiles(outDir, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var rel = Path.GetRelativePath(outDir, file).Replace('\\', '/');
            var committedPath = Path.Combine(RepoPaths.Content, rel);
            if (!File.Exists(committedPath))
            {
                yield return $"{script} writes {rel}, which is not committed";
                continue;
            }

            // Equal bytes settle it first, and decoding happens only on a mismatch. Files other
            // than .png and .ico, such as scenes, have to match byte for byte.
            var made = File.ReadAllBytes(file);
            var committed = File.ReadAllBytes(committedPath);
            // Pictures are compared by their pixels: another zlib may pack the same pixels differently.
            var same = made.AsSpan().SequenceEqual(committed)
                || (rel.EndsWith(".png", StringComparison.Ordinal) && Pixels(made).AsSpan().SequenceEqual(Pixels(committed)))
                || (rel.EndsWith(".ico", StringComparison.Ordinal) && IconPixels(made).SequenceEqual(IconPixels(committed)));
            if (!same)
            {
                yield return $"{script} writes {rel} differently from the committed file";
            }
        }
    }

    // The pictures of an icon file holding PNGs, each as its PNG's pixels (in the file's order).
    private static IEnumerable<string> IconPixels(byte[] ico)
    {
        // The image count is at byte 4 and the 16-byte directory entries start at byte 6, so the
        // entry with i = 2 begins at 6 + 16 * 2 = 38.
        var count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
        for (var i = 0; i < count; i++)
        {
            var entry = ico.AsSpan(6 + 16 * i, 16);
            // Length and offset serve only to find the PNG and stay out of the yielded text, since
            // another packing changes both.
            var length = (int)BinaryPrimitives.ReadUInt32LittleEndian(entry[8..]);
            var offset = (int)BinaryPrimitives.ReadUInt32LittleEndian(entry[12..]);
            yield return $"{entry[0]}x{entry[1]}:" + Convert.ToHexString(Pixels(ico.AsSpan(offset, length).ToArray()));
        }
    }

    // The header and the inflated image data of a PNG: everything that decides its pixels.
    private static byte[] Pixels(byte[] png)
    {
        using var header = new MemoryStream();
        using var data = new MemoryStream();
        // Chunks follow the 8-byte signature: length (4 bytes), kind (4), data, checksum (4). Data
        // therefore starts at at + 8, and the 13-byte IHDR at 8 puts the next chunk at 8 + 12 + 13
        // = 33.
        for (var at = 8; at + 12 <= png.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            var kind = System.Text.Encoding.ASCII.GetString(png, at + 4, 4);
            // A length that is negative or runs past the end stops the walk, and what was gathered
            // until then is still used.
            if (length < 0 || at + 12 + length > png.Length)
            {
                break;
            }

            if (kind == "IHDR")
            {
                header.Write(png, at + 8, length);
            }
            else if (kind == "IDAT")
            {
                // All IDAT chunks together form one zlib stream, so they are joined before
                // inflating, and where an encoder split them makes no difference.
                data.Write(png, at + 8, length);
            }

            at += 12 + length;
        }

        // Writing left the position at the end; without the rewind there would be nothing to
        // inflate.
        data.Position = 0;
        using var inflated = new MemoryStream();
        using (var z = new ZLibStream(data, CompressionMode.Decompress))
        {
            z.CopyTo(inflated);
        }

        // The header goes in front so that pictures with equal data but different dimensions
        // differ. The rows still carry their PNG filter bytes, so a different choice of filters
        // counts as a difference.
        return header.ToArray().Concat(inflated.ToArray()).ToArray();
    }

    // Runs a generator with its output sent to another content folder; an empty text when it succeeded.
    private static async Task<string> RunPython(string script, string outDir)
    {
        var start = new ProcessStartInfo("python3") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(script);
        start.ArgumentList.Add("--out");
        start.ArgumentList.Add(outDir);
        Process process;
        try
        {
            process = Process.Start(start)!;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            // Returned as a text, not thrown, so the test goes on to the other generators and
            // reports them together.
            return $"python3 could not be started ({e.Message}); .ci/run installs it";
        }

        using (process)
        {
            var stdout = process.StandardOutput.ReadToEndAsync();
            var stderr = process.StandardError.ReadToEndAsync();
            using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(5));
            try
            {
                await process.WaitForExitAsync(timeout.Token);
            }
            catch (OperationCanceledException)
            {
                // Children are killed too, as one left running could go on writing into the
                // scratch folder while the test deletes it.
                process.Kill(entireProcessTree: true);
                return "took longer than five minutes";
            }

            // Read only so that the pipe is drained; a failure quotes stderr alone.
            await stdout;
            var err = await stderr;
            return process.ExitCode == 0 ? "" : $"exit code {process.ExitCode}: {err.Trim()}";
        }
    }
}
