/*
 * Keeps the demo canvas block in the sample scene file equal to the canvas that UiDemo builds in
 * code. The test exports that canvas as text, cuts the block between the two marker lines out of
 * the file and compares them. In writing mode it puts the export into the file and returns without
 * comparing.
 */
using Tidehaven.Engine;

namespace Tidehaven.Desktop.Tests;

public class SampleSceneTests
{
    const string Begin = "// The demo canvas, written from UiDemo.Build by SampleSceneTests: begin", End = "// The demo canvas: end";

    static string SampleFile
    {
        get
        {
            for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            {
                var f = Path.Combine(d.FullName, "content", "scenes", "Sample.json");
                // Asking for a src folder alongside skips a copy of the content near the test
                // binaries.
                if (File.Exists(f) && Directory.Exists(Path.Combine(d.FullName, "src"))) return f;
            }
            throw new FileNotFoundException("content/scenes/Sample.json above the test folder");
        }
    }

    // Run with TIDEHAVEN_WRITE_TEMPLATES=1 to write the block again after the demo canvas changed in code.
    [Fact]
    public void The_sample_scene_carries_the_code_built_demo_canvas_moved_to_the_right()
    {
        string expected;
        using (var runtime = new Runtime())
        {
            var demo = UiDemo.Build();
            // The sample shows the panel at the right, leaving the map in view.
            demo.Panel.RectTransform.anchoredPosition = new System.Numerics.Vector2(360, 0);
            expected = SceneEntryExport.Write(demo.Canvas.Owner, "demo", 4) + ",\n";
        }
        // The export uses bare line feeds, so a checkout with Windows line ends must be brought to
        // the same form.
        var text = File.ReadAllText(SampleFile).Replace("\r\n", "\n");
        int b = text.IndexOf(Begin, StringComparison.Ordinal), e = text.IndexOf(End, StringComparison.Ordinal);
        Assert.True(b >= 0 && e > b, "the sample scene has no demo canvas block");
        // The block runs from the line after the begin marker to the start of the end marker's
        // line, so rewriting keeps both markers.
        int from = text.IndexOf('\n', b) + 1, to = text.LastIndexOf('\n', e) + 1;
        var block = text[from..to];
        if (Environment.GetEnvironmentVariable("TIDEHAVEN_WRITE_TEMPLATES") == "1")
        {
            File.WriteAllText(SampleFile, text[..from] + expected + text[to..]);
            return;
        }
        Assert.Equal(expected, block);
    }
}
