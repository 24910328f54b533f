/*
 * Drives a canvas built from the repository's template with simulated pointer and key input, then
 * checks that copying and exporting a tree keep its references and settings. The first two tests
 * make a UiWorld, instantiate the template through Canvas, look widgets up by path with Part, and
 * run a frame before pointing at anything, since click positions come from laid-out screen
 * rectangles. The last test builds its own small tree, writes it out as a template, loads that
 * back and compares the two.
 */
using System.Numerics;
using Tidehaven.Engine;
using Tidehaven.Engine.Tests.Content;

namespace Tidehaven.Engine.Tests.UI;

public class DemoCanvasTests
{
    /// <summary>
    /// Relative to the content root, because RepoContent.Copy uses it both to find the file and to
    /// place the copy.
    /// </summary>
    const string TemplateFile = "templates/ui/demo-canvas.json";

    static Vector2 CentreOf(Component c) => c.GetComponent<RectTransform>()!.ScreenRect.Center;

    /// <summary>
    /// Must match the number of rows in the template's list, as the expected content height is
    /// worked out from it.
    /// </summary>
    const int RowCount = 20;

    /// <summary>A fresh copy of the repository's demo canvas template.</summary>
    static SceneObject Canvas()
    {
        // The engine alone does not know the game's components, so open just the art and this template.
        using var content = RepoContent.Copy("art", TemplateFile);
        // The temporary folder is disposed when this method returns, so the template has to be
        // opened and instantiated before then.
        var template = ContentLibrary.Open(content.Root).GetTemplate("DemoCanvas")!;
        var copy = SceneObject.Instantiate(template);
        Assert.Equal("DemoCanvas(Clone)", copy.Name);
        return copy;
    }

    /// <summary>
    /// Paths start below "Panel", with slashes between levels. A wrong path or a missing component
    /// ends in a null reference here or at the first use, not in a named assertion.
    /// </summary>
    static T Part<T>(SceneObject canvas, string path) where T : Component => canvas.FindChild("Panel/" + path)!.GetComponent<T>()!;

    [Fact]
    public void The_demo_canvas_widgets_work_with_the_pointer_and_keys()
    {
        using var ui = new UiWorld();
        var canvas = Canvas();
        var button = Part<Button>(canvas, "Button");
        var slider = Part<Slider>(canvas, "Slider");
        var list = Part<ScrollRect>(canvas, "List");
        var input = Part<InputField>(canvas, "Name Input");
        int clicks = 0;
        var values = new List<float>();
        string? ended = null;
        button.onClick.AddListener(() => clicks++);
        slider.onValueChanged.AddListener(values.Add);
        input.onEndEdit.AddListener(t => ended = t);
        ui.Frame();

        ui.Click(CentreOf(button));
        ui.Click(CentreOf(button));
        Assert.Equal(2, clicks);

        // The slider's own rectangle serves as the track: a click a quarter of the way along has
        // to give 0.25, and a drag from there to three quarters has to end at 0.75.
        var track = slider.GetComponent<RectTransform>()!.ScreenRect;
        ui.Click(new Vector2(track.X + track.Width * 0.25f, track.Center.Y));
        Assert.Equal(0.25f, slider.value, 3);
        ui.Drag(new Vector2(track.X + track.Width * 0.25f, track.Center.Y), new Vector2(track.X + track.Width * 0.75f, track.Center.Y));
        Assert.Equal(0.75f, slider.value, 3);
        // A drag may report several values on its way, so only the last one is compared.
        Assert.Equal(0.75f, values[^1], 3);

        var content = list.content!;
        // 20 rows of 30 with 19 gaps of 2 and 4 at each end: 4 + 600 + 38 + 4 = 646.
        Assert.Equal(4 + RowCount * 30 + (RowCount - 1) * 2 + 4, content.Size.Y);
        // Three notches down move the content up by 90, which is 30 a notch.
        ui.Wheel(CentreOf(list), -3);
        Assert.Equal(90f, content.anchoredPosition.Y, 3);

        ui.Click(CentreOf(input));
        ui.Type("Gull");
        ui.Press(Key.Enter);
        Assert.Equal("Gull", ended);
        Assert.Equal(InputField.EditStatus.Done, input.Status);
    }

    [Fact]
    public void A_copy_of_the_demo_canvas_works_on_its_own_widgets()
    {
        using var ui = new UiWorld();
        var original = Canvas();
        // Set before the copy is made, so the copy has to carry 0.8 rather than the template's
        // value.
        Part<Slider>(original, "Slider").SetValueWithoutNotify(0.8f);
        int originalClicks = 0;
        // This listener is on the original before it is copied; the zero count at the end shows
        // that the copy did not take it along.
        Part<Button>(original, "Button").onClick.AddListener(() => originalClicks++);
        var copy = SceneObject.Instantiate(original);
        // Both canvases lie in the same place, so the original is switched off to leave the copy
        // alone under the pointer.
        original.SetActive(false);
        ui.Frame();

        var button = Part<Button>(copy, "Button");
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        Assert.Equal(0.8f, Part<Slider>(copy, "Slider").value, 4);
        // The scroll view's reference must lead to the content inside the copy, not back to the
        // original's.
        Assert.Same(Part<RectTransform>(copy, "List/Viewport/Content"), Part<ScrollRect>(copy, "List").content);
        ui.Click(CentreOf(button));
        Assert.Equal(1, clicks);
        Assert.Equal(0, originalClicks);
    }

    [Fact]
    public void An_exported_tree_loads_back_with_its_references_and_settings()
    {
        using var f = new ContentFixture();
        var root = SceneObject.CreateDetached("Board");
        root.AddComponent<RectTransform>();
        var panel = root.AddComponent<Board>();
        var labels = new SceneObject("Labels", root);
        labels.AddComponent<RectTransform>();
        var first = labels.AddComponent<Text>();
        var second = labels.AddComponent<Text>();
        second.text = "second";
        // The disabled text, the inactive object and the odd position are there to differ from the
        // usual settings, so that an export that left them out would fail the checks below.
        second.Enabled = false;
        labels.SetActive(false);
        labels.LocalPosition = new Vector3(1, 2, 3);
        panel.status = first;
        panel.sliderLabel = second; // not the first Text of its object: needs a component id

        f.Write("templates/board.json", TemplateExport.Write(root, "Board"));
        var copy = SceneObject.Instantiate(f.Open().GetTemplate("Board")!);

        var loaded = copy.GetComponent<Board>()!;
        var texts = copy.FindChild("Labels")!.GetComponents<Text>();
        // Order matters here: the two texts share one object, so only their identity shows whether
        // each field found the right one.
        Assert.Same(texts[0], loaded.status);
        Assert.Same(texts[1], loaded.sliderLabel);
        Assert.Equal("second", texts[1].text);
        Assert.False(texts[1].Enabled);
        Assert.False(texts[0].Owner.ActiveSelf);
        Assert.Equal(new Vector3(1, 2, 3), texts[0].Owner.LocalPosition);
    }
}

/// <summary>A component whose fields point at texts, for the export test.</summary>
public sealed class Board : Component
{
    public Text? status;
    public Text? sliderLabel;
}
