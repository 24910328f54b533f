using Tidehaven.Engine;
using Tidehaven.Game.Core;
using Tidehaven.Game.Localisation;
using Tidehaven.Game.Story;

namespace Tidehaven.Game.UI;

/// <summary>
/// The one modal message box: a message closed by a tap or by command, or a question whose tapped button lands in
/// <see cref="outputValue"/> for the asker to poll and reset. Counts as open until its closing animation has ended.
/// </summary>
[ScreenRole(Blocks.Time | Blocks.Walking | Blocks.LevelUp | Blocks.Panels, Escape = true)]
public class MsgInfoManager : ScreenManager<MsgInfoManager>, IReportState
{
    public const string Yes = "yes", No = "no", Complete = "complete";

    /// <summary>Plays "Show" and "Dispose"; without one the popup opens and closes at once.</summary>
    public Animator? animator;
    public Text? text;
    /// <summary>Labels of the three buttons; each label's parent is the button that is shown or hidden.</summary>
    public Text? yesButton;
    public Text? noButton;
    public Text? completeButton;
    /// <summary>Set when the popup's opening animation lets a tap close it; a tap that closes it clears it.</summary>
    [NonSerialized] public bool waitToContinue;
    /// <summary>The box moved to the asked place, and the three anchors it takes its place and pivot from.</summary>
    public RectTransform? defaultDialogue;
    public RectTransform? rectBotton;
    public RectTransform? rectMiddle;
    public RectTransform? rectUp;
    [NonSerialized] public Types.MsgInfoPos position;
    public SceneObject? darkBG;
    /// <summary>"" at rest; "yes", "no" or "complete" once a button was tapped, until the asker resets it.</summary>
    [NonSerialized] public string outputValue = "";
    [NonSerialized] public bool canCloseClick = true;

    /// <summary>The message form.</summary>
    public void Show(string? msg, Types.MsgInfoPos pos, bool onlyCloseWithCommand, bool totalDark)
    {
        if (QuestLogManager.instance is { } quests && quests.IsOpen()) quests.Hide();
        if (ConfigScreenManager.instance is { } settings && Singleton.IsOpen(settings.screen)) settings.Hide();
        darkBG.OrNull()?.SetActive(totalDark);
        screen.OrNull()?.SetActive(true);
        SetButton(yesButton, false);
        SetButton(noButton, false);
        SetButton(completeButton, false);
        SetText(text, msg);
        Open(pos, onlyCloseWithCommand);
    }

    /// <summary>The answer form: yes and no, and a third button when <paramref name="completeButton"/> has a label.</summary>
    public void Show(string? msg, string? yesButton, string? noButton, string? completeButton, Types.MsgInfoPos pos, bool onlyCloseWithCommand)
    {
        screen.OrNull()?.SetActive(true);
        SetButton(this.yesButton, true);
        SetButton(this.noButton, true);
        SetButton(this.completeButton, !string.IsNullOrEmpty(completeButton));
        SetText(text, msg);
        SetText(this.yesButton, yesButton);
        SetText(this.noButton, noButton);
        SetText(this.completeButton, completeButton);
        Open(pos, onlyCloseWithCommand);
    }

    void Open(Types.MsgInfoPos pos, bool onlyCloseWithCommand)
    {
        canCloseClick = !onlyCloseWithCommand;
        position = pos;
        Place(pos);
        if (animator.Exists()) animator!.Play("Show");
    }

    /// <summary>Puts the box on the anchor of <paramref name="pos"/> with that anchor's pivot; an unknown place leaves it.</summary>
    void Place(Types.MsgInfoPos pos)
    {
        var anchor = pos switch
        {
            Types.MsgInfoPos.UP => rectUp,
            Types.MsgInfoPos.MIDDLE => rectMiddle,
            Types.MsgInfoPos.BOTTON => rectBotton,
            _ => null,
        };
        if (!anchor.Exists() || !defaultDialogue.Exists()) return;
        defaultDialogue!.pivot = anchor!.pivot;
        defaultDialogue.Position = anchor.Position;
    }

    static void SetButton(Text? label, bool on)
    {
        if (label.Exists() && label!.Owner.Parent is { } button) button.SetActive(on);
    }

    static void SetText(Text? target, string? value)
    {
        if (!target.Exists()) return;
        var shown = string.IsNullOrEmpty(value) ? "" : Language.get(value);
        target.SetIfChanged(shown);
    }

    public void YesButton() => Answer(Yes);
    public void NoButton() => Answer(No);
    public void CompleteButton() => Answer(Complete);

    void Answer(string answer)
    {
        outputValue = answer;
        Dispose();
    }

    /// <summary>Closes by command, whatever the form.</summary>
    public void Dispose()
    {
        if (animator.Exists() && animator!.HasState("Dispose")) animator.Play("Dispose");
        else Hide();
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        if (Input.PointerPressed) CloseByTap();
    }

    /// <summary>Escape closes the popup as a tap does; a popup that waits for an answer or a command keeps it.</summary>
    public override void OnEscape() => CloseByTap();

    void CloseByTap()
    {
        if (!waitToContinue || !canCloseClick || !IsOpen() || ButtonShown(yesButton) || ButtonShown(noButton)) return;
        waitToContinue = false;
        Dispose();
    }

    static bool ButtonShown(Text? label) => label.Exists() && label!.Owner.Parent is { } button && button.ActiveSelf;

    public void Report(IDictionary<string, object?> values)
    {
        values["open"] = IsOpen();
        values["position"] = position.ToString();
        values["outputValue"] = outputValue;
        values["text"] = text.Exists() ? text!.text : null;
    }
}
