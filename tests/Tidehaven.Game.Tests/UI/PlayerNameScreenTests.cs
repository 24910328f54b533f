/*
 * Drives the character and name screen through the steps a player takes, using a hand-built
 * screen, popup and avatar screen. The path runs from the greeting to a chosen card, the genre
 * question, the name message, the name field and finally the name question, whose answer either
 * writes to the player, reopens the field or returns to the cards. The popup is shared by all
 * these steps, so a message has to be closed or answered before the next step can go on. The
 * helpers feed static input and step frames, because the screen reacts to answers and keys while
 * frames run.
 */
using System.Numerics;
using Tidehaven.Engine;
using Tidehaven.Game.Core;
using Tidehaven.Game.Persistence;
using Tidehaven.Game.Services;
using Tidehaven.Game.Tests.Support;
using Tidehaven.Game.UI;
using Tidehaven.Game.World.Players;

namespace Tidehaven.Game.Tests.UI;

/// <summary>The character and name screen: the cards, the two questions, the name field and what the last "yes" changes.</summary>
public sealed class PlayerNameScreenTests : IDisposable
{
    readonly GameWorld world = new();
    readonly Player player;
    readonly MsgInfoManager popup;
    readonly PlayerNameScreenManager names;
    readonly AvatarScreenManager avatar;
    /// <summary>
    /// This is the same object as the manager's confirmGenreButton, so its ActiveSelf tells whether
    /// a choice can be confirmed.
    /// </summary>
    readonly SceneObject confirm;
    /// <summary>
    /// These instances are also the entries of the manager's characters array, male at index 0 and
    /// female at 1, so a test can read a mark directly after choosing by index.
    /// </summary>
    readonly CharacterGenreUIInfo male, female;

    public PlayerNameScreenTests()
    {
        world.AddSecurePrefs();
        world.AddGlobal();
        new SceneObject("Analytics", world.Managers).AddComponent<AnalyticsManager>();
        player = new SceneObject("Player").AddComponent<Player>();
        popup = world.AddPopup();
        // The labels are stored, but it is the parent of each label that is shown or hidden, which
        // is why the tests look at Owner.Parent.
        popup.yesButton = Button(popup.screen!, "Yes");
        popup.noButton = Button(popup.screen!, "No");
        popup.completeButton = Button(popup.screen!, "Complete");

        avatar = new SceneObject("Avatar", world.Managers).AddComponent<AvatarScreenManager>();
        // The avatar screen stays inactive, yet its two check marks can still be compared, since
        // ActiveSelf is the flag of the mark itself.
        avatar.screen = new SceneObject("AvatarScreen", avatar.Owner, active: false);
        avatar.maleChecker = new SceneObject("MaleCheck", avatar.screen);
        avatar.femaleChecker = new SceneObject("FemaleCheck", avatar.screen);

        var root = new SceneObject("PlayerName", world.Managers);
        root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>();
        var screen = new SceneObject("Screen", root, active: false);
        screen.AddComponent<RectTransform>();
        confirm = new SceneObject("Confirm", screen, active: false);
        var panel = new SceneObject("Keyboard", screen, active: false);
        panel.AddComponent<RectTransform>();
        male = Card(screen, Types.Genre.MALE);
        female = Card(screen, Types.Genre.FEMALE);
        // Made inactive, as in the scene: the cards are given to the manager before it is created.
        root.SetActive(false);
        // Fields are filled while the root is inactive. Activating it and running two frames lets
        // the manager start with the cards, field and player already in place.
        names = root.AddComponent<PlayerNameScreenManager>();
        names.screen = screen;
        names.confirmGenreButton = confirm;
        names.playerName = new SceneObject("Name", screen).AddComponent<Text>();
        names.keyboardPanel = panel;
        var field = new SceneObject("Field", panel);
        field.AddComponent<RectTransform>();
        names.keyboard = field.AddComponent<InputField>();
        names.characters = [male, female];
        root.SetActive(true);
        world.Frames(2);
    }

    /// <summary>
    /// Input is static, so held keys and typed characters are cleared here to keep them out of the
    /// next test.
    /// </summary>
    public void Dispose()
    {
        Input.Reset();
        world.Dispose();
    }

    /// <summary>
    /// Nests a label in an inactive button object and returns the label, so the popup can reveal
    /// the button by activating the label's parent.
    /// </summary>
    static Text Button(SceneObject parent, string name) =>
        new SceneObject("Label", new SceneObject(name, parent, active: false)).AddComponent<Text>();

    static CharacterGenreUIInfo Card(SceneObject parent, Types.Genre genre)
    {
        var card = new SceneObject(genre + "Card", parent);
        return new CharacterGenreUIInfo
        {
            infoGenre = genre,
            selectButton = card,
            selectedMark = new SceneObject("Mark", card, active: false),
        };
    }

    /// <summary>
    /// Input advances before the world does, so keys and characters set just before the call are
    /// there for this frame. Tests that feed input must step through here rather than through
    /// world.Frame alone.
    /// </summary>
    void Frame()
    {
        Input.Advance();
        world.Frame();
    }

    void Frames(int n)
    {
        for (int i = 0; i < n; i++) Frame();
    }

    /// <summary>
    /// All the characters arrive in one frame, so the filter has to deal with a whole burst and not
    /// just with one character at a time.
    /// </summary>
    void Type(string text)
    {
        foreach (char c in text) Input.AddTyped(c);
        Frame();
    }

    /// <summary>
    /// Takes two frames, one with the key down and one with it released, so that pressing the same
    /// key later counts as a new press.
    /// </summary>
    void Press(Key key)
    {
        Input.SetKey(key, true);
        Frame();
        Input.SetKey(key, false);
        Frame();
    }

    /// <summary>
    /// Closes the popup without going through any of its three buttons, as suits a message that
    /// asks nothing. The two frames let the screen notice that the popup has gone.
    /// </summary>
    void ClosePopup()
    {
        popup.Dispose();
        Frames(2);
    }

    /// <summary>
    /// Any value other than Yes or No presses the complete button. The frames afterwards matter,
    /// because the screen acts on the answer while they run.
    /// </summary>
    void Answer(string answer)
    {
        if (answer == MsgInfoManager.Yes) popup.YesButton();
        else if (answer == MsgInfoManager.No) popup.NoButton();
        else popup.CompleteButton();
        Frames(2);
    }

    /// <summary>The screen open with <paramref name="card"/> chosen and confirmed, the name message gone and the field open.</summary>
    void ReachTheNameField(int card = 1)
    {
        // The greeting has to go first: a genre confirmed while the popup is open is ignored, and
        // the question would never appear.
        names.Show();
        ClosePopup();
        names.SelectCharacter(card);
        names.ConfirmGenre();
        Frame();
        Answer(MsgInfoManager.Yes);
        Assert.Contains("name", popup.text!.text); // "you_selected_the_characters_name", shown by its key in the tests
        ClosePopup();
        Assert.True(names.keyboard!.IsFocused);
    }

    /// <summary>
    /// Characters are dropped first and the limit of ten is applied to what remains. The colour
    /// markup shows it: its letters make colorredxcolor, cut to colorredxc, whereas cutting the raw
    /// text first would leave just colorred. Accented letters are kept, so the test must not be
    /// narrowed to plain ASCII.
    /// </summary>
    [Theory]
    [InlineData("Ana Maria", "AnaMaria")]
    [InlineData("Jo-ão!", "João")]
    [InlineData("a.b_c", "a.b_c")]
    [InlineData("ABCDEFGHIJKLMN", "ABCDEFGHIJ")]
    [InlineData("Zé Çaçá Ñu", "ZéÇaçáÑu")]
    [InlineData("<color=red>x</color>", "colorredxc")]
    [InlineData("!!! ---", "")]
    public void The_filter_keeps_letters_digits_full_stops_and_underscores_and_ten_of_them(string typed, string kept)
    {
        Assert.Equal(kept, PlayerNames.Filter(typed));
    }

    [Fact]
    public void Show_greets_with_the_card_message_and_the_name_you()
    {
        names.Show();
        Assert.True(names.IsOpen());
        Assert.True(popup.IsOpen());
        Assert.Equal("select_your_character", popup.text!.text);
        Assert.Equal("you", names.playerName!.text);
        Assert.False(confirm.ActiveSelf);
    }

    /// <summary>
    /// Index 0 is the male card and index 1 the female one. Choosing another card moves the mark,
    /// while choosing the marked card again returns the genre to NONE, and the confirm button
    /// follows whether a genre is chosen.
    /// </summary>
    [Fact]
    public void A_second_tap_on_the_chosen_card_unchooses_it_and_hides_the_confirm_button()
    {
        names.Show();
        names.SelectCharacter(0);
        Assert.Equal(Types.Genre.MALE, names.selectedGenre);
        Assert.True(male.selectedMark!.ActiveSelf);
        Assert.True(confirm.ActiveSelf);

        names.SelectCharacter(1);
        Assert.Equal(Types.Genre.FEMALE, names.selectedGenre);
        Assert.False(male.selectedMark.ActiveSelf);
        Assert.True(female.selectedMark!.ActiveSelf);

        names.SelectCharacter(1);
        Assert.Equal(Types.Genre.NONE, names.selectedGenre);
        Assert.False(female.selectedMark.ActiveSelf);
        Assert.False(confirm.ActiveSelf);
    }

    [Fact]
    public void No_to_the_genre_leaves_the_cards_choosable_and_a_confirm_while_the_popup_is_open_is_ignored()
    {
        names.Show();
        names.SelectCharacter(0);
        // The text still being the greeting proves that this call did not replace it with the
        // question.
        names.ConfirmGenre(); // the greeting is still up
        Assert.Equal("select_your_character", popup.text!.text);
        ClosePopup();

        names.ConfirmGenre();
        Assert.StartsWith("you_selected_the_character_1 <color=yellow>male</color>. you_selected_the_character_2", popup.text.text);
        Assert.True(popup.yesButton!.Owner.Parent!.ActiveSelf);
        // The third button belongs to the name question, where it leads back to the cards, so the
        // genre question offers just yes and no.
        Assert.False(popup.completeButton!.Owner.Parent!.ActiveSelf);
        Answer(MsgInfoManager.No);

        Assert.Equal("", popup.outputValue);
        Assert.True(names.selectCharacter);
        Assert.False(names.selectName);
        Assert.True(confirm.ActiveSelf);
        names.SelectCharacter(1);
        Assert.Equal(Types.Genre.FEMALE, names.selectedGenre);
    }

    [Fact]
    public void The_name_is_filtered_as_it_is_typed_and_a_closed_field_opens_again_with_the_name_so_far()
    {
        ReachTheNameField();
        Assert.False(names.selectCharacter);
        Assert.True(names.selectName);
        Assert.False(confirm.ActiveSelf);

        Type("Ma ri-na!");
        Assert.Equal("Marina", names.keyboard!.text);
        Assert.Equal("Marina", names.playerName!.text);
        Assert.Equal("Marina", names.digitableName);

        // Escape closes the field but neither confirms nor erases; the screen focuses it again
        // with the same text.
        Press(Key.Escape);
        Frame();
        Assert.True(names.keyboard.IsFocused);
        Assert.Equal("Marina", names.keyboard.text);

        // A press outside the field closes it too; it opens again as it was.
        names.keyboard.DeactivateInputField();
        Frames(2);
        Assert.True(names.keyboard.IsFocused);
        // Six characters are already there, so four of these eight fit: Marina plus _99X makes
        // ten. It also shows that typing after a reopening appends instead of replacing.
        Type("_99XYZWQ");
        Assert.Equal("Marina_99X", names.keyboard.text);
        Assert.False(popup.IsOpen());
    }

    [Fact]
    public void An_empty_name_cannot_be_confirmed()
    {
        ReachTheNameField();
        // Nothing in this text passes the filter, so the field is still empty when Enter is
        // pressed.
        Type("!? -");
        Press(Key.Enter);
        Frame();
        Assert.False(popup.IsOpen());
        Assert.True(names.keyboard!.IsFocused);

        // The method is also called directly, so the refusal cannot depend on the Enter key alone.
        names.ConfirmName();
        Frames(2);
        Assert.False(popup.IsOpen());
        Assert.True(names.keyboard.IsFocused);
        Assert.Equal("", names.keyboard.text);
    }

    [Fact]
    public void No_to_the_name_opens_the_field_again_and_the_change_character_button_goes_back_to_the_cards()
    {
        ReachTheNameField(card: 0);
        Type("Tom");
        Press(Key.Enter);
        Assert.StartsWith("your_name_are_1 <color=yellow>Tom</color>. your_name_are_2", popup.text!.text);
        Assert.True(popup.completeButton!.Owner.Parent!.ActiveSelf);
        Answer(MsgInfoManager.No);
        Assert.True(names.keyboard!.IsFocused);
        Assert.Equal("Tom", names.keyboard.text);

        Press(Key.Enter);
        // The third answer drops the chosen genre and shows the ChangedName text on the screen,
        // but the player keeps the default name, since nothing is written before a yes.
        Answer(MsgInfoManager.Complete);
        Assert.Equal(PlayerNameScreenManager.ChangedName, names.playerName!.text);
        Assert.Equal(Types.Genre.NONE, names.selectedGenre);
        Assert.True(names.selectCharacter);
        Assert.False(names.selectName);
        Assert.Equal("", popup.outputValue);
        Assert.False(names.keyboard.IsFocused);
        Assert.True(male.selectedMark!.ActiveSelf); // the mark stays until a card is tapped
        Assert.Equal(PlayerNames.DefaultName, player.playerName);

        names.SelectCharacter(1);
        Assert.Equal(Types.Genre.FEMALE, names.selectedGenre);
        Assert.True(confirm.ActiveSelf);
    }

    [Fact]
    public void The_last_yes_gives_the_character_its_genre_and_name_once_and_closes_the_screen()
    {
        Assert.Equal(Types.Genre.MALE, player.genre);
        ReachTheNameField(card: 1);
        // Female has already been confirmed at this point, so the choice is held by the screen and
        // not yet by the player.
        Assert.Equal(Types.Genre.MALE, player.genre); // nothing of the character changes before the last answer
        Type("Lia");
        Press(Key.Enter);
        Assert.Equal(PlayerNames.DefaultName, player.playerName);
        Answer(MsgInfoManager.Yes);

        Assert.Equal(Types.Genre.FEMALE, player.genre);
        Assert.Equal("Lia", player.playerName);
        Assert.True(avatar.femaleChecker!.ActiveSelf);
        Assert.False(avatar.maleChecker!.ActiveSelf);
        Assert.False(names.IsOpen());
        Assert.Equal(Types.Genre.NONE, names.selectedGenre);
        Assert.False(names.selectCharacter);
        Assert.False(names.selectName);
        Assert.Equal("", popup.outputValue);
        // Further frames run before counting, so an answer handled again on a later frame would
        // show up as a second event.
        Frames(5);
        Assert.Equal(1, world.Analytics.Events.Count(e => e == "female"));
        Assert.DoesNotContain("male", world.Analytics.Events);
    }

    /// <summary>
    /// Show is not called here; the frames run by the constructor are enough to put the default
    /// name on both the player and the screen.
    /// </summary>
    [Fact]
    public void A_character_without_a_name_is_named_TESTADOR_when_the_screen_starts()
    {
        Assert.Equal(PlayerNames.DefaultName, player.playerName);
        Assert.Equal(PlayerNames.DefaultName, names.playerName!.text);
    }

    [Fact]
    public void A_stored_name_with_markup_reads_back_filtered_with_one_line()
    {
        var prefs = SecurePrefs.instance!;
        prefs.set("player_pos_x", 0f);
        prefs.set("player_pos_z", 0f);
        // Filtering drops the brackets and the slash but keeps the tag letters, so b, Rui and b
        // join into bRuib. The log entry carries the key and the raw value, so the stored text can
        // still be traced.
        prefs.set("playername", "<b>Rui</b>");
        player.load();
        Assert.Equal("bRuib", player.playerName);
        Assert.Contains(world.Log.Errors, e => e.Contains("'playername'") && e.Contains("<b>Rui</b>"));

        // A letter with an accent, an underscore, digits and a full stop are all allowed, so this
        // name comes back unchanged.
        prefs.set("playername", "Zé_1.2");
        player.load();
        Assert.Equal("Zé_1.2", player.playerName);
    }
}
