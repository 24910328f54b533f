using System.Collections;
using Tidehaven.Engine;
using Tidehaven.Game.Core;
using Tidehaven.Game.Localisation;
using Tidehaven.Game.Services;
using Tidehaven.Game.World.Players;

namespace Tidehaven.Game.UI;

/// <summary>
/// The character and name screen of a new game: the player chooses a body from the two cards, then types a name,
/// each confirmed through the information popup's question. The character changes only with the last "yes", and
/// the screen then closes itself.
/// </summary>
[ScreenRole(Blocks.Time | Blocks.Walking | Blocks.LevelUp | Blocks.Panels)]
public class PlayerNameScreenManager : ScreenManager<PlayerNameScreenManager>, IReportState
{
    /// <summary>The name shown after the change-character button, whatever the language.</summary>
    public const string ChangedName = "VOCÊ";

    public SceneObject? confirmGenreButton;
    /// <summary>The name panel's own confirm button; the routine also confirms on Enter.</summary>
    public SceneObject? confirmNameButton;
    [NonSerialized] public Types.Genre selectedGenre = Types.Genre.NONE;
    public Text? playerName;
    public CharacterGenreUIInfo[] characters = [];
    [NonSerialized] public bool selectCharacter = true;
    [NonSerialized] public bool selectName;
    /// <summary>The text field the name is typed into, in its small modal panel.</summary>
    public InputField? keyboard;
    public SceneObject? keyboardPanel;
    /// <summary>The name typed so far; the field opens again with it.</summary>
    [NonSerialized] public string digitableName = "";

    /// <summary>Where the dialogue stands, for the state file: "choose", "confirm_genre", "name_message", "typing", "confirm_name", "done".</summary>
    [NonSerialized] public string step = "choose";

    Routine? confirmation;
    bool confirmAsked;

    protected override void OnCreate()
    {
        base.OnCreate();
        foreach (var card in characters)
            if (card is not null) card.screen = this;
    }

    protected override void OnStart() => StartRoutine(DefaultName());

    // A character that was never named takes the stand-in name once its save has been read.
    IEnumerator DefaultName()
    {
        while (Player.instance is not { loaded: true }) yield return null;
        var player = Player.instance;
        if (!string.IsNullOrEmpty(player.playerName)) yield break;
        player.playerName = PlayerNames.DefaultName;
        if (playerName.Exists()) playerName!.text = PlayerNames.DefaultName;
    }

    public override void Show()
    {
        AdsManager.instance?.DestroyBanner();
        if (playerName.Exists()) playerName!.text = Language.get("you");
        MsgInfoManager.instance?.Show("select_your_character", Types.MsgInfoPos.MIDDLE, false, false);
        screen.OrNull()?.SetActive(true);
    }

    public override void Hide()
    {
        StopRoutine(confirmation);
        confirmation = null;
        CloseKeyboard();
        screen.OrNull()?.SetActive(false);
        AdsManager.instance?.ShowBanner();
    }

    /// <summary>Bound to each card's button with the card's index.</summary>
    public void SelectCharacter(int charIndex)
    {
        if (!selectCharacter) return;
        for (int i = 0; i < characters.Length; i++)
        {
            if (characters[i] is not { } card) continue;
            if (i == charIndex) card.Set();
            else card.Unset();
        }
        confirmGenreButton.OrNull()?.SetActive(selectedGenre != Types.Genre.NONE);
    }

    /// <summary>Bound to the confirm button: asks whether the chosen body is the one.</summary>
    public void ConfirmGenre()
    {
        if (MsgInfoManager.instance is not { } popup || popup.IsOpen() || selectedGenre == Types.Genre.NONE) return;
        string genre = Language.get(selectedGenre == Types.Genre.MALE ? "male" : "female");
        popup.Show(Language.get("you_selected_the_character_1") + " <color=yellow>" + genre + "</color>. " + Language.get("you_selected_the_character_2"),
            MsgInfoManager.Yes, MsgInfoManager.No, "", Types.MsgInfoPos.MIDDLE, false);
        StopRoutine(confirmation);
        confirmation = StartRoutine(Confirmation(popup));
    }

    /// <summary>Bound to the name panel's button: confirms the name as Enter does.</summary>
    public void ConfirmName()
    {
        if (step == "typing") confirmAsked = true;
    }

    IEnumerator Confirmation(MsgInfoManager popup)
    {
        step = "confirm_genre";
        while (popup.outputValue == "") yield return null;
        if (popup.outputValue != MsgInfoManager.Yes)
        {
            popup.outputValue = "";
            step = "choose";
            yield break;
        }
        popup.outputValue = "";
        confirmGenreButton.OrNull()?.SetActive(false);
        selectCharacter = false;
        selectName = true;

        step = "name_message";
        while (popup.IsOpen()) yield return null;
        popup.Show("you_selected_the_characters_name", Types.MsgInfoPos.MIDDLE, false, false);

        while (true)
        {
            step = "name_message";
            while (popup.IsOpen()) yield return null;
            string name = "";
            var typing = Typing(n => name = n);
            while (typing.MoveNext()) yield return typing.Current;

            step = "confirm_name";
            popup.Show(Language.get("your_name_are_1") + " <color=yellow>" + name + "</color>. " + Language.get("your_name_are_2"),
                MsgInfoManager.Yes, MsgInfoManager.No, "change_character_btn", Types.MsgInfoPos.MIDDLE, false);
            while (popup.outputValue == "") yield return null;
            string answer = popup.outputValue;
            popup.outputValue = "";
            if (answer == MsgInfoManager.Yes)
            {
                Apply(name);
                yield break;
            }
            if (answer == MsgInfoManager.Complete)
            {
                selectCharacter = true;
                selectName = false;
                selectedGenre = Types.Genre.NONE;
                if (playerName.Exists()) playerName!.text = ChangedName;
                step = "choose";
                while (popup.IsOpen()) yield return null;
                popup.outputValue = "";
                yield break;
            }
            // "no": the field opens again with the name typed so far.
            while (popup.IsOpen()) yield return null;
        }
    }

    // The field stays open until a name is confirmed that the filter leaves something of: closing it by Escape or a
    // press outside opens it again with the name so far.
    IEnumerator Typing(Action<string> confirmed)
    {
        step = "typing";
        confirmAsked = false;
        OpenKeyboard();
        while (true)
        {
            yield return null;
            // A screen without its field keeps the name the character has.
            if (!keyboard.Exists()) { confirmed(Confirmable(Player.instance?.playerName ?? "") ?? PlayerNames.DefaultName); break; }
            string? name = null;
            if (confirmAsked) name = Confirmable(digitableName);
            else if (keyboard!.IsFocused) { TakeTyped(); continue; }
            else if (keyboard.Status == InputField.EditStatus.Done) name = Confirmable(keyboard.text);
            confirmAsked = false;
            if (name is not null)
            {
                CloseKeyboard();
                confirmed(name);
                break;
            }
            OpenKeyboard();
        }
    }

    /// <summary>The filtered name, or null when nothing of it is left to confirm.</summary>
    string? Confirmable(string text)
    {
        string name = PlayerNames.Filter(text);
        ShowName(name);
        return name.Length > 0 ? name : null;
    }

    // Every change: the field, the shown name and the name so far keep only what the filter lets through.
    void TakeTyped()
    {
        string name = PlayerNames.Filter(keyboard!.text);
        if (name != keyboard.text)
        {
            keyboard.text = name;
            keyboard.CaretPosition = Math.Min(keyboard.CaretPosition, name.Length);
        }
        ShowName(name);
    }

    void ShowName(string name)
    {
        digitableName = name;
        if (playerName.Exists()) playerName!.SetIfChanged(name);
    }

    void OpenKeyboard()
    {
        if (!keyboard.Exists()) return;
        keyboardPanel.OrNull()?.SetActive(true);
        keyboard!.text = digitableName;
        keyboard.ActivateInputField();
    }

    void CloseKeyboard()
    {
        if (keyboard.Exists() && keyboard!.IsFocused) keyboard.DeactivateInputField();
        keyboardPanel.OrNull()?.SetActive(false);
    }

    void Apply(string name)
    {
        var genre = selectedGenre;
        if (Player.instance is { } player)
        {
            player.ChangeSex(genre);
            player.playerName = name;
        }
        if (AvatarScreenManager.instance is { } avatar)
        {
            if (genre == Types.Genre.FEMALE) avatar.SetFemale(false);
            else if (genre == Types.Genre.MALE) avatar.SetMale(false);
        }
        selectCharacter = false;
        selectName = false;
        selectedGenre = Types.Genre.NONE;
        step = "done";
        screen.OrNull()?.SetActive(false);
        AdsManager.instance?.ShowBanner();
        var chosen = Player.instance?.genre ?? genre;
        AnalyticsManager.instance?.LogEvent(chosen == Types.Genre.FEMALE ? "female" : "male");
    }

    public void Report(IDictionary<string, object?> values)
    {
        values["open"] = IsOpen();
        values["genre"] = selectedGenre.ToString();
        values["name"] = playerName.Exists() ? playerName!.text : null;
        values["step"] = IsOpen() ? step : "closed";
    }
}
