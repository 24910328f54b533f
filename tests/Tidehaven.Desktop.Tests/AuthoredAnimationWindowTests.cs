using System.Text.Json;
using Tidehaven.Desktop.Tests.Support;
using Tidehaven.Game.Catalogues;

namespace Tidehaven.Desktop.Tests;

/// <summary>The authored animations a player sees: a special fish's snapshot and the battle's clips, a tree's fall, the boat's headings.</summary>
public class AuthoredAnimationWindowTests
{
    static Dictionary<string, JsonElement> Kept(JsonElement root) =>
        // Flying icons come and go under shared names: the first of each path is enough here.
        root.GetProperty("persistent").EnumerateArray().GroupBy(o => o.GetProperty("path").GetString()!).ToDictionary(g => g.Key, g => g.First());

    static JsonElement Report(Dictionary<string, JsonElement> objects, string path, string component) =>
        objects[path].GetProperty("report").GetProperty(component);

    // The harbour opens with the player at (0, 1) and the camera easing to a size of 6 (60 pixels a unit); the water
    // left of the long pier lies at (560, 480). Giving up the casts until a fish of its third level bites, then
    // pushing whenever the bars lead, lands it, and the new-fish card opens over the world.
    const string Battle = "key Escape\nwait 60\ntap 560 480\n" + ScriptLines.Bitten;
    static readonly string FightSession = ScriptLines.Arrive("MAP_1") + "tap 560 480\n" + ScriptLines.Bitten
        + "repeat 40 until Managers/FishCatch:FishCatchManager.level = 2\n" + Battle + "end\n" + """
        wait 8
        screenshot snapshot.png
        wait 60
        screenshot fight.png
        wait-until Managers/FishCatch:FishCatchManager.pushGain >= 1 within 600
        key Space
        wait 4
        wait-until Managers/FishCatch:FishCatchManager.pose = goldenrod_bait within 2
        screenshot push.png
        wait-until Managers/FishCatch:FishCatchManager.pose = goldenrod_waiting within 60
        repeat 60 until Managers/FishCatch:FishCatchManager.step = Win or Managers/FishCatch:FishCatchManager.inBattle = false
        wait-until Managers/FishCatch:FishCatchManager.pushGain >= 1 or Managers/FishCatch:FishCatchManager.step = Win or Managers/FishCatch:FishCatchManager.inBattle = false within 600
        key Space 2
        wait 62
        end
        wait 20
        screenshot won.png
        wait-until Managers/FishDiscover:FishDiscoverManager.open = true within 300
        wait 5
        screenshot card-opening.png
        wait-until Managers/FishDiscover:FishDiscoverManager.canHide = true within 120
        screenshot card.png
        quit
        """;

    static void StrongestRod(string dataFolder) => SavedProgress.Write(dataFolder, prefs =>
    {
        prefs.set(Rods.ActualKey, 7, forceEdit: true);
        SavedProgress.LandedAtTheHarbour(prefs);
    });

    [GameWindowFact]
    public void A_third_level_fish_opens_with_the_snapshot_and_its_catch_opens_the_new_fish_card_by_its_animation()
    {
        using var session = ScriptedRun.Play(FightSession, StrongestRod, "--scene", "MAP_1", "--seed", "3");
        var (dir, state, _) = session;
        using var json = JsonDocument.Parse(File.ReadAllText(state));
        var kept = Kept(json.RootElement);
        var battle = Report(kept, "Managers/FishCatch", "FishCatchManager");
        Assert.Equal(2, battle.GetProperty("level").GetInt32());
        Assert.Equal("won", battle.GetProperty("result").GetString());
        Assert.Equal(1, Report(kept, "Managers/PostEffect", "PostEffectController").GetProperty("snapshots").GetInt32());
        var card = Report(kept, "Managers/FishDiscover", "FishDiscoverManager");
        Assert.True(card.GetProperty("open").GetBoolean());
        Assert.True(card.GetProperty("opensByAnimation").GetBoolean());

        // The snapshot is the world frozen over the battle's opening: the harbour's sand and grass show through the
        // middle, where the fight itself, a moment later, has its panel.
        using var snapshot = new Picture(Path.Combine(dir.FullName, "snapshot.png"));
        using var fight = new Picture(Path.Combine(dir.FullName, "fight.png"));
        Assert.True(snapshot.Count(IsGrass, 300, 150, 980, 570) > 2_000, "no frozen world over the opening");
        Assert.True(fight.Count(IsGrass, 300, 150, 980, 570) < snapshot.Count(IsGrass, 300, 150, 980, 570) / 4, "the snapshot stayed over the fight");

        // The player stands bottom left in the blue shirt of the new outfit, holding the golden rod out towards the
        // fish; at a push the rod is pulled up beside the body.
        using var push = new Picture(Path.Combine(dir.FullName, "push.png"));
        int shirt = fight.Count(IsShirt, 250, 460, 310, 560), tipOut = fight.Count(IsGold, 330, 465, 355, 495), tipPulled = push.Count(IsGold, 330, 465, 355, 495);
        Assert.True(shirt > 300, $"no player's body on the battle screen ({shirt})");
        Assert.True(tipOut > 15 && tipPulled < tipOut / 3, $"the push does not pull the rod in ({tipOut} {tipPulled})");
    }

    // The island opens with the camera one unit north of the player at (0, -1); its tree at (-2, 2) has its crown at
    // (520, 210). The upgraded axe (its third level, damage 3) fells it in two swings instead of five; it tips over
    // beside the player, who stands at its foot.
    static readonly string ChopSession = ScriptLines.Arrive("MyIsland") + """
        tap 520 210
        wait-until IslandObjects/Spot_IslandTree_-2_2/IslandTree:ProgressiveAction.falling = true within 900
        wait 24
        screenshot falling.png
        wait-until Resources/Drops:DropSpawnManager.pickups > 0 within 600
        screenshot fallen.png
        wait 120
        quit
        """;

    static void UpgradedAxe(string dataFolder) => SavedProgress.Write(dataFolder, prefs => prefs.set(Tools.LevelKey(0), 2, forceEdit: true));

    [GameWindowFact]
    public void A_tree_chopped_with_an_upgraded_axe_falls_before_its_stump_shows()
    {
        using var session = ScriptedRun.Play(ChopSession, UpgradedAxe);
        var (dir, state, _) = session;
        using var json = JsonDocument.Parse(File.ReadAllText(state));
        var root = json.RootElement;
        var objects = root.GetProperty("objects").EnumerateArray().Select(o => o.GetProperty("path").GetString()!).ToList();
        Assert.DoesNotContain("IslandObjects/Spot_IslandTree_-2_2/IslandTree", objects);
        Assert.Contains("IslandObjects/Spot_IslandTree_-2_2/Stump", objects);
        var kept = Kept(root);
        Assert.Equal(98f, Report(kept, "Player(Clone)", "Player").GetProperty("energy").GetSingle(), 0);

        // Mid-fall the crown lies tipped over beside its foot, fading; once down only the stump is left.
        using var falling = new Picture(Path.Combine(dir.FullName, "falling.png"));
        using var fallen = new Picture(Path.Combine(dir.FullName, "fallen.png"));
        Assert.True(falling.Count(IsLeaf, 590, 300, 690, 345) > 100, "no falling crown drawn");
        Assert.True(fallen.Count(IsLeaf, 590, 300, 690, 345) < 20, "the tree still stands");
    }

    // The boat docked at the long pier's end lies at (670, 630). Dragging the stick right takes it out heading east;
    // then S turns it down the map, towards the viewer, and W up it, away.
    const string SailSession = """
        wait-scene MAP_1
        wait 120
        tap 672 628
        wait 70
        drag 150 570 300 570 90
        wait-until Boat:Ship.headingView = right within 120
        screenshot right.png
        repeat 30 until Boat:Ship.headingView = toward or Boat:Ship.headingView = toward-left
        key S 10
        end
        wait-until Boat:Ship.headingView = toward or Boat:Ship.headingView = toward-left within 10
        wait 10
        screenshot toward.png
        repeat 40 until Boat:Ship.headingView = away or Boat:Ship.headingView = away-left
        key W 10
        end
        wait-until Boat:Ship.headingView = away or Boat:Ship.headingView = away-left within 10
        wait 10
        screenshot away.png
        quit
        """;

    [GameWindowFact]
    public void Sailing_round_the_harbour_shows_the_boat_from_the_side_the_front_and_behind()
    {
        using var session = ScriptedRun.Play(SailSession, SavedProgress.HarbourVisited, "--scene", "MAP_1");
        var (dir, state, _) = session;
        using var json = JsonDocument.Parse(File.ReadAllText(state));
        var boat = json.RootElement.GetProperty("objects").EnumerateArray().First(o => o.GetProperty("path").GetString() == "Boat")
            .GetProperty("report").GetProperty("Ship");
        Assert.StartsWith("away", boat.GetProperty("headingView").GetString());
        // The boat under the player is drawn anew in each heading: side, bow and stern views differ there.
        using var right = new Picture(Path.Combine(dir.FullName, "right.png"));
        using var toward = new Picture(Path.Combine(dir.FullName, "toward.png"));
        using var away = new Picture(Path.Combine(dir.FullName, "away.png"));
        int Wood(Picture p) => p.Count(IsWood, 580, 380, 700, 430);
        Assert.True(Wood(right) > Wood(toward) + 100, "the bow view is as long as the side view");
        Assert.True(Wood(right) > Wood(away) + 100, "the stern view is as long as the side view");
    }

    static bool IsShirt((int R, int G, int B) c) => c.B > c.R + 60 && c.B > 140 && c.G > 100;
    static bool IsGold((int R, int G, int B) c) => c.R > 180 && c.G > 120 && c.B < 110;
    static bool IsGrass((int R, int G, int B) c) => c.G > c.R + 30 && c.G > c.B + 30;
    static bool IsWood((int R, int G, int B) c) => c.R > c.B + 40 && c.R > c.G + 15 && c.R < 230;
    static bool IsLeaf((int R, int G, int B) c) => c.G > c.R + 40 && c.G > c.B + 20 && c.G < 200;
}
