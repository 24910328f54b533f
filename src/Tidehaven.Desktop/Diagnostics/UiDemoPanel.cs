using Tidehaven.Engine;

namespace Tidehaven.Desktop.Diagnostics;

/// <summary>
/// The sample scene's demo panel: a button that counts its clicks, a slider whose value is shown, a scroll list of
/// rows and a text input whose finished text is shown. The canvas itself is the content template "DemoCanvas"
/// (content/templates/ui/demo-canvas.json), made of engine widgets only so that every content test can load it;
/// the desktop puts this component on its panel when a scene with it loads, and it finds its widgets by name.
/// </summary>
public sealed class UiDemoPanel : Component, IReportState
{
    /// <summary>The template's root object, as a scene names its copy.</summary>
    public const string CanvasName = "DemoCanvas";

    public Button? button;
    public Slider? slider;
    public ScrollRect? list;
    public InputField? input;
    public Engine.Text? status;
    public Engine.Text? sliderLabel;

    [NonSerialized] public int clicks;

    /// <summary>Makes every loaded demo canvas work from now on (call once, after the runtime exists).</summary>
    public static void Install() => SceneManager.SceneLoaded += AttachAll;

    static void AttachAll(Scene scene)
    {
        foreach (var root in scene.RootObjects)
            if (root.Name == CanvasName) Attach(root);
    }

    /// <summary>Puts the panel on a demo canvas's "Panel" object and wires it to the widgets found there.</summary>
    public static UiDemoPanel? Attach(SceneObject canvas)
    {
        if (canvas.FindChild("Panel") is not { } p) return null;
        if (p.GetComponent<UiDemoPanel>() is { } existing) return existing;
        var demo = p.AddComponent<UiDemoPanel>();
        demo.button = p.FindChild("Button")?.GetComponent<Button>();
        demo.slider = p.FindChild("Slider")?.GetComponent<Slider>();
        demo.list = p.FindChild("List")?.GetComponent<ScrollRect>();
        demo.input = p.FindChild("Name Input")?.GetComponent<InputField>();
        demo.status = p.FindChild("Status Box/Status")?.GetComponent<Engine.Text>();
        demo.sliderLabel = p.FindChild("Slider Label Box/Slider Label")?.GetComponent<Engine.Text>();
        if (demo.button is null || demo.slider is null || demo.list is null || demo.input is null || demo.status is null || demo.sliderLabel is null)
            Log.Warning($"The demo canvas '{canvas.Name}' lacks some of its widgets; those stay unwired");
        return demo;
    }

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
