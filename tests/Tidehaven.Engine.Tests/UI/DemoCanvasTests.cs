using System.Numerics;
using Tidehaven.Engine;
using Tidehaven.Engine.Tests.Content;

namespace Tidehaven.Engine.Tests.UI;

public class DemoCanvasTests
{
    const string TemplateFile = "templates/ui/demo-canvas.json";

    static Vector2 CentreOf(Component c) => c.GetComponent<RectTransform>()!.ScreenRect.Center;

    /// <summary>The demo panel of a fresh canvas: built in code, or copied from the repository's template file.</summary>
    static UiDemoPanel Canvas(string source)
    {
        if (source == "code") return UiDemo.Build().Demo;
        // The engine alone does not know the game's components, so open just the art and this template.
        using var content = RepoContent.Copy("art", TemplateFile);
        var template = ContentLibrary.Open(content.Root).GetTemplate("DemoCanvas")!;
        var copy = SceneObject.Instantiate(template);
        Assert.Equal("DemoCanvas(Clone)", copy.Name);
        return copy.GetComponentInChildren<UiDemoPanel>()!;
    }

    [Theory]
    [InlineData("code")]
    [InlineData("template")]
    public void TheDemoPanelWorksWithThePointerAndKeys(string source)
    {
        using var ui = new UiWorld();
        var demo = Canvas(source);
        ui.Frame();

        ui.Click(CentreOf(demo.button!));
        ui.Click(CentreOf(demo.button!));
        Assert.Equal("Pressed 2 times", demo.status!.text);

        var track = demo.slider!.GetComponent<RectTransform>()!.ScreenRect;
        ui.Click(new Vector2(track.X + track.Width * 0.25f, track.Center.Y));
        Assert.Equal(0.25f, demo.slider.value, 3);
        Assert.Equal("Volume <color=#D9A441>0.25</color>", demo.sliderLabel!.text);
        ui.Drag(new Vector2(track.X + track.Width * 0.25f, track.Center.Y), new Vector2(track.X + track.Width * 0.75f, track.Center.Y));
        Assert.Equal(0.75f, demo.slider.value, 3);
        Assert.Equal("Volume <color=#D9A441>0.75</color>", demo.sliderLabel.text);

        var content = demo.list!.content!;
        Assert.Equal(4 + UiDemo.RowCount * 30 + (UiDemo.RowCount - 1) * 2 + 4, content.Size.Y);
        ui.Wheel(CentreOf(demo.list), -3);
        Assert.Equal(90f, content.anchoredPosition.Y, 3);

        ui.Click(CentreOf(demo.input!));
        ui.Type("Gull");
        ui.Press(Key.Enter);
        Assert.Equal("Hello, <b>Gull</b>", demo.status.text);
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

    [Fact]
    public void AnExportedTreeLoadsBackWithItsReferencesAndSettings()
    {
        using var f = new ContentFixture();
        var root = SceneObject.CreateDetached("Board");
        root.AddComponent<RectTransform>();
        var panel = root.AddComponent<UiDemoPanel>();
        var labels = new SceneObject("Labels", root);
        labels.AddComponent<RectTransform>();
        var first = labels.AddComponent<Text>();
        var second = labels.AddComponent<Text>();
        second.text = "second";
        second.Enabled = false;
        labels.SetActive(false);
        labels.LocalPosition = new Vector3(1, 2, 3);
        panel.status = first;
        panel.sliderLabel = second; // not the first Text of its object: needs a component id

        f.Write("templates/board.json", TemplateExport.Write(root, "Board"));
        var copy = SceneObject.Instantiate(f.Open().GetTemplate("Board")!);

        var loaded = copy.GetComponent<UiDemoPanel>()!;
        var texts = copy.FindChild("Labels")!.GetComponents<Text>();
        Assert.Same(texts[0], loaded.status);
        Assert.Same(texts[1], loaded.sliderLabel);
        Assert.Equal("second", texts[1].text);
        Assert.False(texts[1].Enabled);
        Assert.False(texts[0].Owner.ActiveSelf);
        Assert.Equal(new Vector3(1, 2, 3), texts[0].Owner.LocalPosition);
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
        var json = TemplateExport.Write(demo.Canvas.Owner, "DemoCanvas",
            " The demo canvas, written from UiDemo.Build by the UI tests: run them with TIDEHAVEN_WRITE_TEMPLATES=1 to rewrite it. ");
        var path = Path.Combine(RepoContent.Root, TemplateFile);
        if (Environment.GetEnvironmentVariable("TIDEHAVEN_WRITE_TEMPLATES") == "1") File.WriteAllText(path, json);
        Assert.Equal(json, File.ReadAllText(path));
    }
}
