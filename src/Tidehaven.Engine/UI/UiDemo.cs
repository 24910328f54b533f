using System.Numerics;

namespace Tidehaven.Engine;

/// <summary>
/// The sample scene's demo panel: a button that counts its clicks, a slider whose value is shown, a scroll list of
/// rows and a text input whose finished text is shown. It wires its widgets when it starts, so the same panel works
/// built in code (<see cref="UiDemo.Build"/>) or loaded from its template file.
/// </summary>
public sealed class UiDemoPanel : Component, IReportState
{
    public Button? button;
    public Slider? slider;
    public ScrollRect? list;
    public InputField? input;
    public Text? status;
    public Text? sliderLabel;

    [NonSerialized] public int clicks;

    protected override void OnStart()
    {
        button?.onClick.AddListener(CountClick);
        slider?.onValueChanged.AddListener(ShowSliderValue);
        input?.onEndEdit.AddListener(ShowName);
        if (slider is not null) ShowSliderValue(slider.value);
    }

    public void CountClick()
    {
        clicks++;
        if (status is not null) status.text = clicks == 1 ? "Pressed once" : $"Pressed {clicks} times";
    }

    public void ShowSliderValue(float v)
    {
        if (sliderLabel is not null) sliderLabel.text = $"Volume <color=#D9A441>{v:0.00}</color>";
    }

    public void ShowName(string name)
    {
        if (status is null || input is null) return;
        status.text = input.Status switch
        {
            InputField.EditStatus.Done => $"Hello, <b>{Escape(name)}</b>",
            InputField.EditStatus.Canceled => "Typing cancelled",
            _ => status.text,
        };
    }

    /// <summary>What a scripted run checks: the clicks, the slider, the input's text and the status line.</summary>
    public void Report(IDictionary<string, object?> values)
    {
        values["clicks"] = clicks;
        values["slider"] = slider?.value;
        values["input"] = input?.text;
        values["status"] = status?.text;
    }

    // Typed text is shown in a label with markup on; a typed tag must not restyle it.
    static string Escape(string s) => s.Replace("<", "< ");
}

/// <summary>Builds the demo canvas in code, for tests and for the sample scene without the content loader.</summary>
public static class UiDemo
{
    public const int RowCount = 20;

    public sealed record Parts(Canvas Canvas, Image Panel, Button Button, Slider Slider, ScrollRect List, InputField Input,
        Text Status, Text SliderLabel, UiDemoPanel Demo);

    public static Parts Build(SceneObject? parent = null)
    {
        using var _ = Runtime.Current.DeferCreation();
        var canvas = UiFactory.Canvas("DemoCanvas", parent, 10);
        var root = canvas.Owner;
        // At the right of the screen, leaving the sample's map in view.
        var panel = UiFactory.Panel("Panel", root, new Vector2(520, 600), new Vector2(360, 0), UiFactory.Cream);
        var p = panel.Owner;

        UiFactory.Label("Title", UiFactory.Element("Title Box", p, new Vector2(480, 40), new Vector2(0, 265)).Owner,
            "<b>Harbour notice board</b>", 26, UiFactory.Navy);
        var status = UiFactory.Label("Status", UiFactory.Element("Status Box", p, new Vector2(480, 30), new Vector2(0, 225)).Owner,
            "Not pressed yet", 18, UiFactory.Navy);

        var button = UiFactory.Button("Button", p, new Vector2(220, 48), new Vector2(0, 170), "Ring the bell");

        var sliderLabel = UiFactory.Label("Slider Label", UiFactory.Element("Slider Label Box", p, new Vector2(300, 26), new Vector2(0, 118)).Owner,
            "Volume", 18, UiFactory.Navy);
        var slider = UiFactory.Slider("Slider", p, new Vector2(300, 20), new Vector2(0, 88));
        slider.SetValueWithoutNotify(0.5f);

        var list = UiFactory.ScrollList("List", p, new Vector2(440, 250), new Vector2(0, -70));
        var content = list.content!.Owner;
        for (int i = 1; i <= RowCount; i++)
        {
            var row = UiFactory.Panel($"Row {i}", content, new Vector2(0, 30), Vector2.Zero, i % 2 == 0 ? UiFactory.Cream : Color.White);
            var rowButton = row.Owner.AddComponent<Button>();
            rowButton.targetGraphic = row;
            UiFactory.Label("Label", row.Owner, $"Catch log entry {i}", 16, UiFactory.Navy, TextAnchor.MiddleLeft);
        }

        var input = UiFactory.TextInput("Name Input", p, new Vector2(320, 40), new Vector2(0, -245), "Name your boat...");

        var demo = p.AddComponent<UiDemoPanel>();
        demo.button = button;
        demo.slider = slider;
        demo.list = list;
        demo.input = input;
        demo.status = status;
        demo.sliderLabel = sliderLabel;
        return new Parts(canvas, panel, button, slider, list, input, status, sliderLabel, demo);
    }
}
