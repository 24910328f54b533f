/*
 * Compares the text of each content JSON file with what ContentLayout.Format makes of it, and
 * tests the formatter on a small sample. The folder test either reports the files that differ or,
 * in write mode, rewrites them.
 */
using Tidehaven.Engine;
using Tidehaven.Game.Tests.Support;

namespace Tidehaven.Game.Tests.Content;

/// <summary>
/// Every JSON file of the content in its one layout (<see cref="Tidehaven.Engine.ContentLayout"/>). To lay a file out, run this test
/// with CONTENT_LAYOUT=write in the environment: it rewrites the files it would fail on.
/// </summary>
public class ContentLayoutTests
{
    [Fact]
    public void Every_content_json_file_is_in_the_canonical_layout()
    {
        bool write = Environment.GetEnvironmentVariable("CONTENT_LAYOUT") == "write";
        var faults = new List<string>();
        foreach (var file in Directory.EnumerateFiles(RepoContent.Root, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var text = File.ReadAllText(file);
            var laid = ContentLayout.Format(text);
            // The comparison is of exact text, so a difference in spaces or line ends alone
            // counts.
            if (laid == text) continue;
            if (write)
            {
                File.WriteAllText(file, laid);
                // A rewritten file is not recorded as a fault, so a run in write mode passes.
                continue;
            }
            var have = text.Split('\n');
            var want = laid.Split('\n');
            // Counts the leading lines that agree. If a file has five lines and its layout is the
            // first three, this stops at 3 and the fault reads ":4: (end)".
            int line = 0;
            while (line < have.Length && line < want.Length && have[line] == want[line]) line++;
            faults.Add($"{Path.GetRelativePath(RepoContent.Root, file)}:{line + 1}: {(line < want.Length ? want[line].Trim() : "(end)")}");
        }
        Assert.True(faults.Count == 0, "not in the content layout (first line that differs, as it should read):\n" + string.Join("\n", faults));
    }

    [Fact]
    public void Laying_out_keeps_every_value_and_comment_and_a_laid_out_file_stays_as_it_is()
    {
        // The sample mixes what a formatter could lose: comments, an escaped quote, and numbers
        // such as 0.50, 1e3 and -0.0 whose spelling must survive.
        const string text = """
            // The header.
            { "assets": [ { "$type": "Clip", "$id": "a", "length": 0.50, "name": "x\"y" },
              // A comment before the second.
              { "$type": "Clip", "$id": "b", "keys": [1e3, -0.0] } ], "objects": [ { "name": "Root", "children": [ { "name": "Leaf", "components": [ { "$type": "Image" } ] } ] } ] }
            """;
        var laid = ContentLayout.Format(text);
        // The blank last line stands for the final newline of the output. The Replace keeps the
        // test independent of the line endings this source file was checked out with.
        Assert.Equal("""
            // The header.
            {
              "assets": [
                {"$type": "Clip", "$id": "a", "length": 0.50, "name": "x\"y"},
                // A comment before the second.
                {"$type": "Clip", "$id": "b", "keys": [1e3, -0.0]},
              ],
              "objects": [
                {
                  "name": "Root",
                  "children": [
                    { "name": "Leaf", "components": [ {"$type": "Image"} ] },
                  ],
                },
              ],
            }

            """.Replace("\r\n", "\n"), laid);
        // Formatting must be stable; otherwise a file rewritten in write mode would fail the next
        // run.
        Assert.Equal(laid, ContentLayout.Format(laid));
    }
}
