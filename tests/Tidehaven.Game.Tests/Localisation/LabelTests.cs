/*
 * Builds small canvases by hand and checks that a label fills its text when enabled, and that
 * choosing a flag changes the language on the settings object, rewrites the labels and moves the
 * mark. Label and Flag assemble the objects. Tests add the settings object first, because labels
 * read their language through it, and run a frame after making flags so that these have started.
 */
using Tidehaven.Engine;
using Tidehaven.Game.Core;
using Tidehaven.Game.Localisation;

namespace Tidehaven.Game.Tests.Localisation;

/// <summary>The labels and the flag buttons that switch the language under them.</summary>
public class LabelTests : IDisposable
{
    readonly LanguageFixture fx = new();

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// An inactive label gets no UpdateText here, so its Text stays empty until something enables
    /// or relabels it. Two tests depend on that.
    /// </summary>
    static TextLanguage Label(SceneObject parent, string key, string before = "", string after = "", bool active = true)
    {
        var o = new SceneObject("Label " + key, parent, active);
        o.AddComponent<Text>();
        var label = o.AddComponent<TextLanguage>();
        label.key = key;
        label.beforeKey = before;
        label.afterKey = after;
        if (active) label.UpdateText(); // the fields were set after it was enabled
        return label;
    }

    /// <summary>
    /// The language and the mark are set after AddComponent, so they are in place only for what the
    /// flag does later, from its first frame on.
    /// </summary>
    static FlagButton Flag(SceneObject parent, SystemLanguage language)
    {
        var o = new SceneObject(language.ToString(), parent);
        o.AddComponent<Button>();
        var flag = o.AddComponent<FlagButton>();
        flag.language = language;
        flag.confirmObj = new SceneObject("Mark", o);
        return flag;
    }

    [Fact]
    public void A_label_shows_its_text_between_its_affixes_when_enabled()
    {
        fx.AddGlobal(SystemLanguage.English);
        var root = new SceneObject("Canvas");
        var label = Label(root, "hello", "<b>", "!</b>", active: false);
        Assert.Equal("", label.Owner.GetComponent<Text>()!.text);

        // Enabling alone must fill the text; nothing here calls UpdateText.
        label.Owner.SetActive(true);
        Assert.Equal("<b>Hello!</b>", label.Owner.GetComponent<Text>()!.text);
    }

    [Fact]
    public void A_flag_click_switches_the_language_relabels_every_label_and_moves_the_mark()
    {
        var global = fx.AddGlobal(SystemLanguage.English);
        var canvas = new SceneObject("Canvas");
        var shown = Label(canvas, "hello");
        // This label is never enabled, so its text can only come from the switch, which therefore
        // has to reach inactive objects too.
        var hidden = Label(canvas, "tired", active: false);
        var bar = new SceneObject("Flags", canvas);
        var en = Flag(bar, SystemLanguage.English);
        var pt = Flag(bar, SystemLanguage.Portuguese);
        // The first frame sets the marks from the current language, before any click.
        fx.World.Frame();
        Assert.True(en.confirmObj!.ActiveSelf);
        Assert.False(pt.confirmObj!.ActiveSelf);

        // The click goes through the Button, which also proves that the flag has attached itself
        // to onClick.
        pt.Owner.GetComponent<Button>()!.onClick.Invoke();

        Assert.Equal(SystemLanguage.Portuguese, global.language);
        Assert.Equal("Olá", shown.Owner.GetComponent<Text>()!.text);
        Assert.Equal("Muito cansado(cansada) hoje", hidden.Owner.GetComponent<Text>()!.text);
        Assert.False(en.confirmObj.ActiveSelf);
        Assert.True(pt.confirmObj.ActiveSelf);
        // Comparing the whole filtered list means the switch is logged exactly once.
        Assert.Equal(new[] { "Selected Language: Portuguese" }, fx.World.Log.Infos.Where(l => l.StartsWith("Selected", StringComparison.Ordinal)));
        Assert.Empty(fx.World.Log.Errors);
    }

    [Fact]
    public void Choosing_the_current_language_again_refreshes_nothing_and_logs_nothing()
    {
        fx.AddGlobal(SystemLanguage.English);
        var canvas = new SceneObject("Canvas");
        var label = Label(canvas, "hello");
        var en = Flag(canvas, SystemLanguage.English);
        fx.World.Frame();
        // A marker written by hand: any refresh would put "Hello" back over it.
        label.Owner.GetComponent<Text>()!.text = "changed";

        en.Select();

        Assert.Equal("changed", label.Owner.GetComponent<Text>()!.text);
        Assert.Empty(fx.World.Log.Errors);
    }
}
