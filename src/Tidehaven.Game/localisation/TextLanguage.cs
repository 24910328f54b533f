using Tidehaven.Engine;

namespace Tidehaven.Game.Localisation;

/// <summary>A label that shows a localised text: set when enabled and again whenever the language changes.</summary>
public class TextLanguage : Component
{
    public string key = "";
    public string beforeKey = "";
    public string afterKey = "";
    /// <summary>The label; when unset, the text widget on the same object, taken on first use.</summary>
    public Text? text;

    protected override void OnEnable() => UpdateText();

    // Labels of the boot scene are enabled before the settings load the stored language choice; starting after
    // that load, they show the chosen language and not the device's.
    protected override void OnStart() => UpdateText();

    /// <summary>Writes the label's text in the current language.</summary>
    public void UpdateText()
    {
        text ??= GetComponent<Text>();
        if (!text.Exists()) return;
        text!.text = beforeKey + Language.get(key) + afterKey;
    }
}
