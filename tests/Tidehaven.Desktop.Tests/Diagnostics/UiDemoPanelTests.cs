/*
 * Instantiates the demo canvas from the content folder inside the test process, attaches a
 * UiDemoPanel to it and drives its button and slider directly, with no script or screenshots. The
 * log is captured before the runtime is created, so the closing checks also cover warnings and
 * errors logged while the canvas loads and the panel attaches.
 */
using Tidehaven.Desktop.Diagnostics;
using Tidehaven.Engine;

namespace Tidehaven.Desktop.Tests.Diagnostics;

[Collection(InProcess.Name)]
public class UiDemoPanelTests
{
    [Fact]
    public void A_loaded_demo_canvas_gets_a_panel_wired_to_the_templates_widgets()
    {
        using var log = Log.Capture();
        using var runtime = new Runtime(new ManualClock());
        var library = ContentLibrary.Open(Path.Combine(AppContext.BaseDirectory, "content"));
        var canvas = SceneObject.Instantiate(library.GetTemplate(UiDemoPanel.CanvasName)!);
        var demo = UiDemoPanel.Attach(canvas)!;
        Assert.Same(demo, UiDemoPanel.Attach(canvas)); // once only
        runtime.Tick();

        Assert.Same(canvas.FindChild("Panel"), demo.Owner);
        Assert.True(demo.list!.Owner.IsChildOf(canvas));
        demo.button!.onClick.Invoke();
        demo.button.onClick.Invoke();
        Assert.Equal("Pressed 2 times", demo.status!.text);
        demo.slider!.value = 0.25f;
        Assert.Equal("Volume <color=#D9A441>0.25</color>", demo.sliderLabel!.text);

        var report = new Dictionary<string, object?>();
        // The report has to agree with the label: two invocations give 2 clicks and the same text.
        demo.Report(report);
        Assert.Equal(2, report["clicks"]);
        Assert.Equal("Pressed 2 times", report["status"]);
        Assert.Empty(log.Warnings);
        Assert.Empty(log.Errors);
    }
}
