/*
 * Gives language tests a world whose content folder holds only the files they ask for. The
 * constructor writes the files and then opens the folder as the content library. A test next calls
 * AddGlobal, adds a player if it needs one, and reads texts through Language. The device language
 * is overridden outside the world, so Dispose has to clear it as well as the world.
 */
using Tidehaven.Engine;
using Tidehaven.Game.Core;
using Tidehaven.Game.Tests.Support;
using Tidehaven.Game.World.Players;

namespace Tidehaven.Game.Tests.Localisation;

/// <summary>A game world over a throw-away content folder holding the language files a test writes.</summary>
public sealed class LanguageFixture : IDisposable
{
    /// <summary>
    /// Tests assert these texts and count the eight entries, so change them together. "twice" is
    /// repeated to show that the later entry wins, and the privacy texts carry a group and a
    /// placeholder that must survive a lookup.
    /// </summary>
    public const string English = """
        <?xml version="1.0" encoding="utf-8"?>
        <language>
          <!-- a comment is not an entry -->
          <text key="hello">Hello</text>
          <text key="tired">Very tired(tiredF) today</text>
          <text key="twice">first</text>
          <text key="twice">second</text>
          <entry id="any_attribute">Only the position of the attribute counts</entry>
          <text key="greet">Hi {playername}, bye {playername}</text>
          <text key="privacypolicy">Policy(PolicyF) for {playername}</text>
          <text key="privacypolicydesc">Read(ReadF) this, {playername}</text>
        </language>
        """;

    /// <summary>
    /// Holds only two keys, so that "twice" can show what happens to a key this language lacks.
    /// </summary>
    public const string Portuguese = """
        <?xml version="1.0" encoding="utf-8"?>
        <language>
          <text key="hello">Olá</text>
          <text key="tired">Muito cansado(cansada) hoje</text>
        </language>
        """;

    public LanguageFixture(string? english = English, string? portuguese = Portuguese)
    {
        World = new GameWorld();
        Root = Path.Combine(World.DataPath, "content");
        Directory.CreateDirectory(Path.Combine(Root, "Languages"));
        // Null leaves the file out altogether, which is how a test gets a missing file as opposed
        // to a damaged one.
        if (english is not null) File.WriteAllText(Path.Combine(Root, "Languages", "Language-en.xml"), english);
        if (portuguese is not null) File.WriteAllText(Path.Combine(Root, "Languages", "Language-pt.xml"), portuguese);
        Library = SceneManager.Open(Root);
    }

    public GameWorld World { get; }
    public string Root { get; }
    public ContentLibrary Library { get; }

    /// <summary>The settings object, with the device language and the forced code given; started.</summary>
    public Global AddGlobal(SystemLanguage language = SystemLanguage.English, string? forceLang = null, bool withGame = true)
    {
        // The override comes before the settings object is made, and the forced code before the
        // frame that starts it, so both are there when it first runs.
        DeviceLanguage.Override(language);
        var global = World.AddGlobal();
        global.forceLang = forceLang;
        // A forced code counts only while a Game component exists; withGame: false lets a test
        // show that it is ignored.
        if (withGame) World.Managers.AddComponent<Game.Core.Game>();
        World.Frame();
        return global;
    }

    public Player AddPlayer(Types.Genre genre, string name = "Ana")
    {
        var player = new SceneObject("Player").AddComponent<Player>();
        player.genre = genre;
        player.playerName = name;
        return player;
    }

    public void Dispose()
    {
        DeviceLanguage.Override(null);
        World.Dispose();
    }
}
