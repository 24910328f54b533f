using System.Numerics;
using Tidehaven.Engine;

namespace Tidehaven.Engine.Tests.UI;

public class DemoCanvasTests
{
    static Vector2 CentreOf(Component c) => c.GetComponent<RectTransform>()!.ScreenRect.Center;

    [Fact]
    public void TheDemoPanelWorksWithThePointerAndKeys()
    {
        using var ui = new UiWorld();
        var demo = UiDemo.Build();
        ui.Frame();

        ui.Click(CentreOf(demo.Button));
        ui.Click(CentreOf(demo.Button));
        Assert.Equal("Pressed 2 times", demo.Status.text);

        var track = demo.Slider.GetComponent<RectTransform>()!.ScreenRect;
        ui.Click(new Vector2(track.X + track.Width * 0.25f, track.Center.Y));
        Assert.Equal(0.25f, demo.Slider.value, 3);
        Assert.Equal("Volume <color=#D9A441>0.25</color>", demo.SliderLabel.text);

        var content = demo.List.content!;
        Assert.Equal(4 + UiDemo.RowCount * 30 + (UiDemo.RowCount - 1) * 2 + 4, content.Size.Y);
        ui.Wheel(CentreOf(demo.List), -3);
        Assert.Equal(90f, content.anchoredPosition.Y, 3);

        ui.Click(CentreOf(demo.Input));
        ui.Type("Gull");
        ui.Press(Key.Enter);
        Assert.Equal("Hello, <b>Gull</b>", demo.Status.text);
    }

    [Fact]
    public void ACopyOfTheDemoCanvasWorksOnItsOwnWidgets()
    {
        using var ui = new UiWorld();
        var original = UiDemo.Build();
        original.Slider.SetValueWithoutNotify(0.8f);
        var copy = SceneObject.Instantiate(original.Canvas.Owner);
        original.Canvas.Owner.SetActive(false);
        ui.Frame();

        var panel = copy.GetComponentInChildren<UiDemoPanel>()!;
        Assert.True(panel.button!.Owner.IsChildOf(copy));
        Assert.Equal(0.8f, panel.slider!.value, 4);
        ui.Click(CentreOf(panel.button));
        Assert.Equal("Pressed once", panel.status!.text);
        Assert.Equal("Not pressed yet", original.Status.text);
    }

    static string RepoFile(string relative)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Tidehaven.sln"))) return Path.Combine(dir.FullName, relative);
        throw new InvalidOperationException("repository root not found");
    }

    /// <summary>
    /// The template file is the code-built canvas written out. Set TIDEHAVEN_WRITE_TEMPLATES=1 to rewrite it after
    /// changing the factory.
    /// </summary>
    [Fact]
    public void TheDemoTemplateFileMatchesTheCodeBuiltCanvas()
    {
        using var ui = new UiWorld();
        var demo = UiDemo.Build();
        var json = TemplateExport.Write(demo.Canvas.Owner, "DemoCanvas");
        var path = RepoFile("content/ui/demo-canvas.json");
        if (Environment.GetEnvironmentVariable("TIDEHAVEN_WRITE_TEMPLATES") == "1") File.WriteAllText(path, json);
        Assert.Equal(json, File.ReadAllText(path));
    }
}
