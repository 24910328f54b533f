using Tidehaven.Engine;
using Tidehaven.Game.Core;

namespace Tidehaven.Game.Localisation;

/// <summary>
/// A language choice button: a click makes its language the current one and refreshes every label. Its mark
/// (<see cref="confirmObj"/>) shows while its language is the current one.
/// </summary>
public class FlagButton : Component
{
    public SystemLanguage language = SystemLanguage.English;
    /// <summary>Shown exactly while this button's language is the current one.</summary>
    public SceneObject? confirmObj;

    Button? hooked;

    protected override void OnEnable() => UpdateButton();

    protected override void OnStart()
    {
        // The button on the same object clicks through here, so a scene needs no click list for it. A click list
        // that also calls Select is harmless: the second call finds the language already chosen.
        hooked = GetComponent<Button>();
        hooked?.onClick.AddListener(Select);
        UpdateButton();
    }

    protected override void OnDestroy() => hooked?.onClick.RemoveListener(Select);

    public void UpdateButton()
    {
        if (confirmObj.Exists()) confirmObj!.SetActive(language == Language.Current);
    }

    public void Select()
    {
        var global = Global.instance;
        if (global is null || language == global.language) return;
        global.language = language;
        foreach (var label in Runtime.Current.FindAll<TextLanguage>(includeInactive: true)) label.UpdateText();
        var parent = Owner.Parent ?? Owner;
        foreach (var button in parent.GetComponentsInChildren<FlagButton>(includeInactive: false))
            if (button.IsActiveAndEnabled) button.UpdateButton();
        Log.Info("Selected Language: " + language);
    }
}
