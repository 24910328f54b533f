using System.Numerics;
using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Core;
using Tidehaven.Game.Fishing;
using Tidehaven.Game.Interior;
using Tidehaven.Game.Localisation;
using Tidehaven.Game.Persistence;
using Tidehaven.Game.Pouch;
using Tidehaven.Game.Story;
using Tidehaven.Game.Tests.Support;
using Tidehaven.Game.UI;
using Tidehaven.Game.World.Players;
using Tidehaven.Game.World.State;

namespace Tidehaven.Game.Tests.Story;

/// <summary>
/// The island's tutorial played from a new game to its end by a scripted player, headless, on the repository's
/// content with the tutorial switched on: the taps land where a player's would in the 1280 x 720 window.
/// </summary>
public sealed class TutorialTests : IDisposable
{
    readonly GameWorld world = new(withGateManagers: false);

    public TutorialTests()
    {
        DeviceLanguage.Override(SystemLanguage.English);
        Input.Reset();
        Screen.Width = Screen.ReferenceWidth;
        Screen.Height = Screen.ReferenceHeight;
        world.NoticeSeen(tutorialPlayed: false);
    }

    public void Dispose()
    {
        DeviceLanguage.Override(null);
        Input.Reset();
        world.Dispose();
    }

    static CinematicSystem Cinematics => CinematicSystem.instance!;
    static MsgInfoManager Popup => MsgInfoManager.instance!;

    void Until(Func<bool> condition, string what, int frames = 1800)
    {
        for (int i = 0; i < frames && !condition(); i++) Frame();
        Assert.True(condition(), $"{what} never came (step {Cinematics.index}); errors:\n" + string.Join("\n", world.Log.Errors));
    }

    void Frame()
    {
        Input.Advance();
        world.Frame();
    }

    void Frames(int n)
    {
        for (int i = 0; i < n; i++) Frame();
    }

    /// <summary>A press and release at a window point (from the top left), as the desktop feeds it.</summary>
    void Tap(float x, float y)
    {
        var at = new Vector2(x, Screen.Height - y);
        Input.SetPointer(at, primaryHeld: true);
        Frame();
        Input.SetPointer(at, primaryHeld: false);
        Frame();
    }

    void Drag(float x0, float y0, float x1, float y1, int steps = 30)
    {
        Input.SetPointer(new Vector2(x0, Screen.Height - y0), primaryHeld: true);
        Frame();
        for (int i = 1; i <= steps; i++)
        {
            Input.SetPointer(Vector2.Lerp(new Vector2(x0, Screen.Height - y0), new Vector2(x1, Screen.Height - y1), i / (float)steps), primaryHeld: true);
            Frame();
        }
        Input.SetPointer(new Vector2(x1, Screen.Height - y1), primaryHeld: false);
        Frame();
    }

    void Press(Key key)
    {
        Input.SetKey(key, true);
        Frame();
        Input.SetKey(key, false);
        Frame();
    }

    /// <summary>A message of the popup read and closed by a tap once it lets itself be closed.</summary>
    void ReadMessage(string key)
    {
        Until(() => Popup.IsOpen() && Popup.waitToContinue && Popup.text!.text == Language.get(key), key);
        Tap(640, 360);
        Until(() => !Popup.IsOpen(), key + " closed");
    }

    /// <summary>The popup's question answered with its yes button (the left one, at the middle place).</summary>
    void AnswerYes()
    {
        Until(() => Popup.IsOpen() && Popup.yesButton!.Owner.Parent!.ActiveSelf, "the question");
        Frames(30);
        Tap(480, 416);
    }

    /// <summary>Taps at the dialogue box (and the reward cards it brings) until the tutorial has reached <paramref name="index"/>.</summary>
    void TalkUntil(int index)
    {
        for (int i = 0; i < 20 && Cinematics.index < index; i++)
        {
            Tap(640, 600);
            Frames(60);
        }
        Assert.True(Cinematics.index >= index, $"the talk stopped at step {Cinematics.index}");
    }

    [BootContentFact]
    public void A_new_player_plays_the_tutorial_from_the_name_to_the_plank_and_is_handed_the_game()
    {
        Assert.True(SceneManager.Boot(RepoContent.Root), string.Join("\n", world.Log.Errors));
        Global.instance!.disableTutorial = false;
        Until(() => PlayerNameScreenManager.instance is { } s && s.IsOpen(), "the name screen");
        Assert.True(Cinematics.IsTutorial() && Cinematics.LockEnergy());
        var names = PlayerNameScreenManager.instance!;

        // The character and its name.
        ReadMessage("select_your_character");
        Tap(810, 364);
        Tap(640, 600);
        AnswerYes();
        ReadMessage("you_selected_the_characters_name");
        Until(() => names.keyboard!.IsFocused, "the name field");
        foreach (char c in "Lia!") Input.AddTyped(c);
        Frame();
        Press(Key.Enter);
        AnswerYes();
        Until(() => !names.IsOpen(), "the name screen's end");
        var player = Player.instance!;
        Assert.Equal(("Lia", Types.Genre.FEMALE), (player.playerName, player.genre));

        // Maren, tapped where she stands, then her two lines; the walk to the north shore.
        ReadMessage("tutorial_talk");
        Tap(940, 320);
        Until(() => Global.instance!.talkedWithNestoEnter, "the talk with Maren");
        Until(() => MsgManager.instance!.IsOpen(), "Maren's lines");
        TalkUntil(8);
        float energy = player.curEnergy;

        // A first catch: a cast at the water two units north, a won fight, the new-fish card closed.
        ReadMessage("tutorial_fish");
        Until(() => !player.isMoving, "the walk to the shore");
        Tap(640, 300);
        Until(() => FishCatchManager.instance!.IsOpen(), "the bite", 900);
        FishCatchManager.instance!.Win();
        Until(() => !FishCatchManager.instance.IsOpen(), "the end of the fight");
        for (int i = 0; i < 10 && FishDiscoverManager.instance!.IsOpen(); i++)
        {
            Frames(60);
            Press(Key.Space);
        }
        Assert.Equal(energy, player.curEnergy); // the tutorial spends no energy

        // The boat and the aquarium, put on the deck from the highlighted card.
        TalkUntil(15);
        ReadMessage("tutorial_boat");
        Until(() => MyShipScreen.instance!.IsOpen(), "the boat's edit view");
        Until(() => Cinematics.highlight == ItemsListView.FurnitureShipMarker, "the aquarium's highlight");
        Drag(285, 655, 670, 330);
        Until(() => !MyShipScreen.instance!.IsOpen(), "the boat's edit view closed");
        Assert.Single(world.Runtime.FindAll<MyShip>().Single(s => s.Owner.Name == "WoodBoatInterior").furnitures);

        // The plank: the crafting tab and the plank's button, both highlighted in turn.
        TalkUntil(23);
        ReadMessage("tutorial_craft");
        Until(() => Cinematics.highlight == "CraftTab", "the crafting tab's highlight");
        Tap(903, 132);
        Until(() => Cinematics.highlight == "CraftButton", "the craft button's highlight");
        Tap(438, 380);
        Until(() => !PouchManager.instance!.IsOpen(), "the pouch closed after the plank");
        for (int i = 0; i < 10 && Cinematics.isOnCinematic; i++)
        {
            Tap(640, 600);
            Frames(60);
        }
        Assert.False(Cinematics.isOnCinematic, $"the tutorial stopped at step {Cinematics.index}");

        Assert.Equal(1, Items.GetItem("Plank")!.globalCount);
        var prefs = SecurePrefs.instance!;
        Assert.Equal(1, prefs.getInt(Cinematic.PlayedPrefix + Cinematic.TutorialName, 0));
        Assert.Equal(1, prefs.getInt(CinematicSystem.FirstTimeKey, 0));
        Assert.Equal(1, world.Analytics.Events.Count(e => e == "first_time"));
        Assert.Equal(1, world.Analytics.Events.Count(e => e == "tutorial_finished"));
        Assert.Equal(1, world.Analytics.Events.Count(e => e == "female"));
        var flags = WorldChange.instance!;
        Assert.True(flags.GetWorldChange("Tutorial")!.state);
        Assert.True(flags.GetWorldChange(WorldChange.MapButtonFlag)!.state);
        Assert.True(Ships.instance!.GetShip("WoodBoat")!.hasShip);
        Assert.All(world.Runtime.FindAll<Button>(includeInactive: true), b => Assert.True(b.interactable, b.Owner.Name));
        Assert.True(Cinematics.freePlayer);
        Assert.Empty(world.Log.Errors);
    }
}
