/*
 * Checks how a text is chosen and finished: which language code applies, what a missing key or
 * file gives, and how the player's gender and name are filled in. Most tests start the settings
 * object with AddGlobal and read through Language.get, which sends nearly all texts through
 * ProcessText; the gender tests call ProcessText directly. Loaded texts and log lines belong to a
 * run, so a test that needs other files replaces the whole fixture.
 */
using System.Xml;
using Tidehaven.Engine;
using Tidehaven.Game.Core;
using Tidehaven.Game.Localisation;

namespace Tidehaven.Game.Tests.Localisation;

public class LanguageTests : IDisposable
{
    /// <summary>
    /// Not readonly, because some tests dispose it and put in one with other files; Dispose then
    /// clears whichever is current.
    /// </summary>
    LanguageFixture fx = new();

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// Languages other than Portuguese read as "en". A forced "pt" beats the device language only
    /// while the Game component exists.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.English, null, true, "en")]
    [InlineData(SystemLanguage.Portuguese, null, true, "pt")]
    [InlineData(SystemLanguage.French, null, true, "en")]
    [InlineData(SystemLanguage.Unknown, "", true, "en")]
    [InlineData(SystemLanguage.English, "pt", true, "pt")]
    [InlineData(SystemLanguage.English, "pt", false, "en")]
    [InlineData(SystemLanguage.Portuguese, "en", false, "pt")]
    public void The_code_is_pt_for_Portuguese_en_otherwise_and_the_forced_code_only_with_a_game_object(
        SystemLanguage language, string? forceLang, bool withGame, string expected)
    {
        fx.AddGlobal(language, forceLang, withGame);
        Assert.Equal(expected, Language.getAlias());
        // The forced code wins here too: with "pt" forced, asking for the alias of English still
        // gives "pt".
        Assert.Equal(expected, Language.getLanguageAlias(language));
    }

    [Fact]
    public void Texts_come_from_the_current_language_and_an_unknown_key_comes_back_as_itself()
    {
        var global = fx.AddGlobal(SystemLanguage.English);
        Assert.Equal("Hello", Language.get("hello"));
        // "twice" has two entries and the later one wins.
        Assert.Equal("second", Language.get("twice"));
        Assert.Equal("Only the position of the attribute counts", Language.get("any_attribute"));
        Assert.Equal("no_such_key", Language.get("no_such_key"));
        Assert.Equal("", Language.get(null));
        Assert.Equal("HELLO", Language.get("HELLO")); // keys are case-sensitive

        global.language = SystemLanguage.Portuguese;
        Assert.Equal("Olá", Language.get("hello"));
        // An intact Portuguese file does not borrow from English, so a key it lacks comes back as
        // itself, though English has it.
        Assert.Equal("twice", Language.get("twice"));
        // Unknown keys are not logged, and the files loaded without a message.
        Assert.Empty(fx.World.Log.Lines);
    }

    [Fact]
    public void A_forced_code_gives_its_texts_whatever_the_device_language()
    {
        fx.AddGlobal(SystemLanguage.English, forceLang: "pt");
        Assert.Equal("Olá", Language.get("hello"));
    }

    [Theory]
    [InlineData("fr")]
    [InlineData("../../secret")]
    [InlineData("en.xml/../pt")]
    public void A_forced_code_outside_the_shipped_languages_is_logged_and_reads_English_never_a_path_built_from_it(string code)
    {
        // The device is Portuguese, yet the texts come out English: an unknown forced code falls
        // back to English, not to the device language.
        fx.AddGlobal(SystemLanguage.Portuguese, forceLang: code);

        Assert.Equal("Hello", Language.get("hello"));
        Assert.Contains("Language file not found: Languages/Language-" + code, fx.World.Log.Infos);
        // The list must hold the English file alone, which shows the code was turned down before
        // any file was opened for it.
        Assert.Equal(new[] { "Languages/Language-en.xml" }, fx.Library.FilesRead);
    }

    [Fact]
    public void A_missing_file_is_logged_once_and_its_keys_come_back_as_themselves_for_the_run()
    {
        // The first world is closed before the next one is made, so two are never open together.
        fx.Dispose();
        fx = new LanguageFixture(portuguese: null);
        fx.AddGlobal(SystemLanguage.Portuguese);

        // Unlike a damaged file, a missing one does not fall back to English, which does hold
        // "hello". Two lookups leave one log line, so the absence is remembered.
        Assert.Equal("hello", Language.get("hello"));
        Assert.Equal("tired", Language.get("tired"));
        Assert.Equal(new[] { "Language file not found: Languages/Language-pt" }, fx.World.Log.Infos);
    }

    [Theory]
    [InlineData("""<!DOCTYPE language [<!ENTITY who "World">]><language><text key="hello">Hi &who;</text></language>""")]
    [InlineData("""<!DOCTYPE language [<!ENTITY x SYSTEM "file:///etc/hostname">]><language><text key="hello">&x;</text></language>""")]
    public void A_file_with_a_DTD_is_refused_and_nothing_outside_it_is_read(string xml)
    {
        // ToList is needed because the entries are read lazily; without it the error might not be
        // raised inside the assertion.
        Assert.Throws<XmlException>(() => Language.Parse(xml).ToList());

        fx.Dispose();
        fx = new LanguageFixture(english: xml);
        fx.AddGlobal(SystemLanguage.English);
        Assert.Equal("hello", Language.get("hello"));
        Assert.Contains(fx.World.Log.Errors, e => e.StartsWith("Language file Languages/Language-en.xml is not valid XML"));
    }

    /// <summary>
    /// FEMALE takes the word in brackets, MALE and BOTH the word before it, and NONE leaves groups
    /// alone but still fills in the name. Once a group is resolved the text ends in one added
    /// space: "So tired(tiredF)! Rest" becomes "So tiredF! Rest ". Punctuation after the group and
    /// double spaces are kept, and a text without a group gains no space.
    /// </summary>
    [Theory]
    [InlineData(Types.Genre.FEMALE, "Very tired(tiredF) today", "Very tiredF today ")]
    [InlineData(Types.Genre.MALE, "Very tired(tiredF) today", "Very tired today ")]
    [InlineData(Types.Genre.BOTH, "Very tired(tiredF) today", "Very tired today ")]
    [InlineData(Types.Genre.NONE, "Very tired(tiredF) today", "Very tired(tiredF) today")]
    [InlineData(Types.Genre.FEMALE, "So tired(tiredF)! Rest", "So tiredF! Rest ")]
    [InlineData(Types.Genre.MALE, "So tired(tiredF)! Rest", "So tired! Rest ")]
    [InlineData(Types.Genre.FEMALE, "Two  spaces(spacesF)", "Two  spacesF ")]
    [InlineData(Types.Genre.FEMALE, "No  group  here", "No  group  here")]
    [InlineData(Types.Genre.FEMALE, "Obrigado(Obrigada), {playername}!", "Obrigada, Ana! ")]
    [InlineData(Types.Genre.MALE, "{playername} and {playername}", "Ana and Ana")]
    [InlineData(Types.Genre.NONE, "Hi {playername}", "Hi Ana")]
    public void Gendered_words_take_the_players_form_and_the_name_fills_every_placeholder(Types.Genre genre, string text, string expected)
    {
        // ProcessText needs only the player, so no settings object or frame is set up; the name is
        // the fixture's default, Ana.
        fx.AddPlayer(genre);
        Assert.Equal(expected, Language.ProcessText(text));
    }

    [Fact]
    public void Without_a_player_texts_stay_as_written()
    {
        // With no player, neither the group nor the placeholder is touched.
        Assert.Equal("Very tired(tiredF) {playername}", Language.ProcessText("Very tired(tiredF) {playername}"));
    }

    [Fact]
    public void Lookups_fill_in_the_player_but_the_two_privacy_texts_stand_as_written()
    {
        fx.AddGlobal(SystemLanguage.English);
        fx.AddPlayer(Types.Genre.FEMALE, "Rita");

        Assert.Equal("Very tiredF today ", Language.get("tired"));
        Assert.Equal("Hi Rita, bye Rita", Language.get("greet"));
        // The two privacy texts are exempt by key. Each holds a group and a placeholder, so either
        // replacement would show.
        Assert.Equal("Policy(PolicyF) for {playername}", Language.get("privacypolicy"));
        Assert.Equal("Read(ReadF) this, {playername}", Language.get("privacypolicydesc"));
    }

    [Fact]
    public void Language_texts_and_sprites_pick_the_entry_of_the_code_then_English_then_nothing()
    {
        // The two lists are paired by position: "pt" is second in keys, so it gives the second
        // text, while "fr" is absent and gives the one for "en".
        var text = new LanguageText { keys = { "en", "pt" }, texts = { "Boat", "Barco" } };
        Assert.Equal("Barco", text.get("pt"));
        Assert.Equal("Boat", text.get("fr"));
        Assert.Equal("", new LanguageText { keys = { "pt" }, texts = { "Barco" } }.get("fr"));

        var en = new Sprite(new ImageData(1, 1)) { Id = "en" };
        // The "pt" entry exists but holds null, and that also falls back to the English sprite.
        var sprite = new LanguageSprite { keys = { "en", "pt" }, sprites = { en, null } };
        Assert.Same(en, sprite.get("pt"));
        Assert.Null(new LanguageSprite().get("en"));

        // get() without a code uses the current language, so the settings object has to exist
        // first.
        fx.AddGlobal(SystemLanguage.Portuguese);
        Assert.Equal("Barco", text.get());
    }
}
