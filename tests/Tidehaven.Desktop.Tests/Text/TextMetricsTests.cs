/*
 * Checks that the engine's text layout, once given the desktop's metrics, agrees with the
 * desktop's own text measuring, in widths, line height and line breaks. The metrics are static, so
 * the test installs them first and resets them at the end, even on failure.
 */
using Tidehaven.Desktop.Text;
using Tidehaven.Engine;

namespace Tidehaven.Desktop.Tests.Text;

/// <summary>
/// Tests of one xUnit collection do not run in parallel, which matters here because the installed
/// metrics are shared by the process.
/// </summary>
[Collection(InProcess.Name)]
public class TextMetricsTests
{
    [Fact]
    public void The_ui_layout_measures_text_as_the_desktop_draws_it()
    {
        TextDrawing.InstallMetrics();
        try
        {
            foreach (var size in new[] { 14f, 20f, 26f })
            {
                // Pieces measured apart add up to the whole, as the layout sums words; bold is no wider.
                float font = TextDrawing.PixelSize(size) / 10;
                // The layout's width is a tenth of the pixel size more than the drawn width.
                Assert.Equal(TextDrawing.Measure("Harbour", size).X + font, TextMetrics.MeasureWidth("Harbour", null, size, false));
                Assert.Equal(TextMetrics.MeasureWidth("Harbour", null, size, false),
                    TextMetrics.MeasureWidth("Har", null, size, false) + TextMetrics.MeasureWidth("bour", null, size, false));
                Assert.Equal(TextMetrics.MeasureWidth("Harbour", null, size, false), TextMetrics.MeasureWidth("Harbour", null, size, true));
                Assert.Equal(TextDrawing.PixelSize(size) * 1.2f, TextMetrics.LineHeight(null, size));
            }
            Assert.Equal(0, TextMetrics.MeasureWidth("", null, 20, true));

            // A label's layout now breaks where the drawn text would overflow.
            var runs = RichText.Parse("Ring the bell", true);
            float oneLine = TextMetrics.MeasureWidth("Ring the bell", null, 20, false);
            var settings = new TextLayout.Settings(null, 20, Color.White, false, TextAnchor.UpperLeft, true, false, 1f, 1f);
            // One pixel more than the measured width keeps the text on one line, and one pixel
            // less breaks it in two.
            Assert.Single(TextLayout.Layout(runs, new Rect(0, 0, oneLine + 1, 100), settings).Lines);
            Assert.Equal(2, TextLayout.Layout(runs, new Rect(0, 0, oneLine - 1, 100), settings).Lines.Count);
        }
        finally { TextMetrics.Reset(); }
    }
}
