/*
 * Runs the world map, its travel popup and the loading screen on the real boot content, from
 * opening the chart to arriving in another scene. A test first boots to the island, sails on if it
 * needs another place, and sets the player's level; only then do the manager instances it reads
 * exist. From there it opens the map, selects an entry and checks the popup or the message that
 * answers. Frames are stepped by hand, so a wait is either a fixed number of frames or a bounded
 * loop on a condition.
 */
using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Core;
using Tidehaven.Game.Persistence;
using Tidehaven.Game.Tests.Support;
using Tidehaven.Game.UI;
using Tidehaven.Game.World.Players;
using Tidehaven.Game.World.Travel;

namespace Tidehaven.Game.Tests.World;

/// <summary>The world map and its travel popup as the boot scene builds them, on the repository's content.</summary>
public sealed class WorldMapContentTests : IDisposable
{
    readonly GameWorld world = new(withGateManagers: false);

    /// <summary>
    /// Input is static and outlives the world, so both keys are released here in case a test
    /// stopped halfway through a key press.
    /// </summary>
    public void Dispose()
    {
        Input.SetKey(Key.M, false);
        Input.SetKey(Key.Escape, false);
        Input.Advance();
        world.Dispose();
    }

    /// <summary>
    /// These look the instance up on each use, since none exists before the boot and a test may
    /// load further scenes.
    /// </summary>
    LoadScreenManager Loader => LoadScreenManager.instance!;
    MapTravelManager Map => MapTravelManager.instance!;
    MapTravelMsgManager Popup => MapTravelMsgManager.instance!;
    MsgInfoManager Info => MsgInfoManager.instance!;
    Camera Cam => MainCamera.instance!.camera!;

    /// <summary>
    /// The condition is tested before each frame, so one that already holds costs no frame. After
    /// maxFrames the final assert fails the test instead of letting it hang.
    /// </summary>
    void RunUntil(Func<bool> condition, int maxFrames = 900)
    {
        for (int i = 0; i < maxFrames && !condition(); i++) world.Frame();
        Assert.True(condition(), "timed out");
    }

    /// <summary>
    /// The scene name alone is not enough: the loader must have finished and its screen must be
    /// closed too, or a test would act behind the loading screen.
    /// </summary>
    bool Arrived(string scene) => SceneManager.ActiveSceneName == scene && !Loader.IsLoading && !Singleton.IsOpen(Loader.screen);

    /// <summary>
    /// The boot is expected to end on MyIsland, so another place is reached by a second load
    /// through the loader. The level is set after the last arrival, and the five frames let the
    /// scene react to it.
    /// </summary>
    void BootTo(string scene, int level)
    {
        world.NoticeSeen();
        // Landed at the harbour before: its arrival does not hold the player there.
        world.HarbourVisited();
        Assert.True(SceneManager.Boot(RepoContent.Root), string.Join("\n", world.Log.Errors));
        RunUntil(() => Arrived("MyIsland"));
        if (scene != "MyIsland")
        {
            Loader.LoadScene(scene, MapTravelManager.TravelLoadTime);
            RunUntil(() => Arrived(scene));
        }
        LevelManager.instance!.level = level;
        world.Frames(5);
    }

    /// <summary>
    /// Passing true includes inactive entries, so this also works while the map is closed. Single
    /// throws if a scene has no entry or more than one.
    /// </summary>
    WorldMapView Entry(string scene) => Map.screen!.GetComponentsInChildren<WorldMapView>(true).Single(e => e.SceneName == scene);

    /// <summary>
    /// The key is down for exactly one frame: the press is advanced into the input state before
    /// that frame and the release after it. Without the release, a second press of the same key
    /// would not count as new.
    /// </summary>
    void Press(Key key)
    {
        Input.SetKey(key, true);
        Input.Advance();
        world.Frame();
        Input.SetKey(key, false);
        Input.Advance();
    }

    [BootContentFact]
    public void The_map_opens_with_every_place_and_its_name_in_view_from_each_place()
    {
        BootTo("MyIsland", 1);
        foreach (var scene in new[] { "MyIsland", "MAP_1", "MAP_2" })
        {
            if (scene != "MyIsland")
            {
                Loader.LoadScene(scene, MapTravelManager.TravelLoadTime);
                RunUntil(() => Arrived(scene));
            }
            // The map is opened afresh in each place because the chart centres on the player's
            // map, so the visible part differs. Sixty frames let it come to rest before anything
            // is measured.
            Map.Show();
            world.Frames(60);
            var view = Map.scrollRect!.viewport!.ScreenRect;
            foreach (var entry in Map.screen!.GetComponentsInChildren<WorldMapView>())
                foreach (var name in entry.mapNames)
                {
                    var r = name!.Owner.GetComponent<RectTransform>()!.ScreenRect;
                    // All four edges of a name must lie inside the viewport, touching allowed, so
                    // a name that is only partly cut off fails as well.
                    Assert.True(r.XMin >= view.XMin && r.XMax <= view.XMax && r.YMin >= view.YMin && r.YMax <= view.YMax,
                        $"from {scene}: {name.text} at {r} outside {view}");
                }
            Map.Hide();
            world.Frames(5);
        }
    }

    [BootContentFact]
    public void The_map_offers_the_places_the_players_level_has_reached_and_explains_the_others()
    {
        BootTo("MyIsland", 1);
        // A place is offered once the level reaches its mapLockLevel. The locks are 0, 1 and 5, so
        // level 1 offers the first two and level 5, equal to the last lock, offers all three.
        Assert.Equal(new[] { "MyIsland", "MAP_1" }, Map.OfferedMaps());

        Map.Show();
        world.Frames(30);
        var coast = Entry("MAP_2");
        Assert.True(coast.lockedView!.ActiveSelf);
        Assert.True(coast.grayScale!.Enabled);
        Assert.True(Entry("MyIsland").characterPointer!.ActiveSelf);
        Assert.False(Entry("MAP_1").characterPointer!.ActiveSelf);
        // The three places are copies of one template, each with its own picture, place and lock.
        Assert.Equal(["map-island", "map-harbour", "map-coast"], new[] { "MyIsland", "MAP_1", "MAP_2" }.Select(m => Entry(m).image!.sprite!.Id));
        Assert.Equal([0, 1, 5], new[] { "MyIsland", "MAP_1", "MAP_2" }.Select(m => Entry(m).mapLockLevel));
        Assert.Equal("Lv 5", coast.levelText!.text);

        // Selecting a locked place answers with a message naming the level and leaves the travel
        // popup closed.
        coast.SelectMap();
        Assert.True(Info.IsOpen());
        Assert.Equal("To sail to Wild Coast you need level 5", Info.text!.text);
        Assert.Equal(Types.MsgInfoPos.BOTTON, Info.position);
        Assert.False(Popup.IsOpen());
        Info.Hide();

        // The map the player is on opens its popup without the travel button.
        Entry("MyIsland").SelectMap();
        Assert.True(Popup.IsOpen());
        Assert.False(Popup.travelBtn!.Owner.ActiveSelf);
        Popup.Hide();
        world.Frames(20);

        // A level up shows when the map opens again.
        Map.Hide();
        LevelManager.instance!.level = 5;
        Assert.Equal(new[] { "MyIsland", "MAP_1", "MAP_2" }, Map.OfferedMaps());
        Map.Show();
        world.Frames(30);
        // The same view object is read as before the level up, so reopening the map must refresh
        // existing entries.
        Assert.False(coast.grayScale.Enabled);
        coast.SelectMap();
        Assert.True(Popup.IsOpen());
        Assert.True(Popup.travelBtn.Owner.ActiveSelf);
        Assert.Equal("Travel to WILD COAST?", Popup.titleText!.text);
        Assert.Equal("Cost: <color=#DD4D4D>10 energy </color>", Popup.costText!.text);
        // A map without quests counts as complete: 0/0 is shown in green and the tick is on.
        Assert.Equal("Quests completed: <color=#21C843>0/0</color>", Popup.questsText!.text);
        Assert.True(Popup.checkQuestObj!.ActiveSelf);
        Assert.Empty(world.Log.Errors);
    }

    [BootContentFact]
    public void Setting_sail_takes_the_energy_the_popup_shows_and_without_it_the_player_stays()
    {
        BootTo("MyIsland", 5);
        var player = Player.instance!;
        Map.Show();
        world.Frames(30);
        Entry("MAP_2").SelectMap();
        // One below the cost of 10, so the refusal must leave the energy at 9 and the player on
        // the island.
        player.SetEnergy(9f);

        Popup.Travel();
        world.Frames(5);
        Assert.True(Info.IsOpen());
        Assert.Equal("Not enough energy", Info.text!.text);
        Assert.Equal(9f, player.curEnergy);
        Assert.Equal("MyIsland", SceneManager.ActiveSceneName);
        Info.Hide();

        player.SetEnergy(30f);
        Popup.Travel();
        // The second call arrives while the crossing is under way and must not charge again: 30
        // becomes 20, not 10.
        Popup.Travel();
        Assert.Equal(20f, player.curEnergy);
        RunUntil(() => Arrived("MAP_2"));
        Assert.Empty(world.Log.Errors);
    }

    [BootContentFact]
    public void A_crossing_cut_short_by_a_quit_costs_nothing_and_keeps_what_was_done_before_it()
    {
        BootTo("MyIsland", 5);
        var player = Player.instance!;
        Map.Show();
        world.Frames(30);
        Entry("MAP_2").SelectMap();
        player.SetEnergy(30f);
        player.AddMoney(77); // a sale just before setting sail

        Popup.Travel();
        // The quit's own save runs behind the loading screen, where the player's keys stay as the crossing found them.
        SecurePrefs.instance!.saveData();

        var file = StoredFile.OnDisk();
        // The file must hold the new money but the old energy and map, although the player in
        // memory has already paid. A quit at this point thus resumes on the island with 30 energy
        // and the sale kept.
        Assert.Equal((player.money, 30f, "MyIsland"), (file.Int("money"), file.Float("energy"), file.Text("current_map")));
        Assert.Equal(20f, player.curEnergy);
        RunUntil(() => Arrived("MAP_2"));
        // After arrival the saved keys follow the player again, so this save records the payment
        // together with the new map.
        SecurePrefs.instance.saveData();
        file = StoredFile.OnDisk();
        Assert.Equal((20f, "MAP_2"), (file.Float("energy"), file.Text("current_map")));
    }

    [BootContentFact]
    public void The_map_switch_opens_every_place_and_a_map_in_development_never_opens()
    {
        BootTo("MyIsland", 1);
        Global.instance!.unlockMaps = true;
        // At level 1 the coast, locked until 5, would be missing; the switch overrides the level.
        Assert.Equal(new[] { "MyIsland", "MAP_1", "MAP_2" }, Map.OfferedMaps());

        var harbour = Entry("MAP_1");
        // Set before the map is shown, because the entry's locked and unlocked views are checked
        // after opening. The development mark wins even with unlockMaps on.
        harbour.inDevelopment = true;
        Map.Show();
        world.Frames(30);
        Assert.True(harbour.lockedView!.ActiveSelf);
        Assert.False(harbour.unlockedView!.ActiveSelf);
        harbour.SelectMap();
        Assert.Equal("New places are on their way. Come back soon!", Info.text!.text);
        Assert.Equal(Types.MsgInfoPos.MIDDLE, Info.position);
        Assert.False(Popup.IsOpen());
        Assert.DoesNotContain("MAP_1", Map.OfferedMaps());
    }

    [BootContentFact]
    public void A_map_whose_fish_are_all_discovered_shows_its_count_in_green_with_the_tick()
    {
        BootTo("MyIsland", 5);
        var coast = Maps.instance!.GetMapSettings("MAP_2")!;
        var fish = coast.GetMapFishies();
        Popup.Call(coast, true);
        Assert.Equal($"Fish discovered: 0/{fish.Count}", Popup.fishiesText!.text);
        Assert.False(Popup.checkFishObj!.ActiveSelf);

        // The popup counts the same fish objects this list holds, so marking them here is enough
        // for the next Build to show them as discovered.
        foreach (var f in fish) f.know = true;
        Popup.Build();
        Assert.Equal($"Fish discovered: <color=#21C843>{fish.Count}/{fish.Count}</color>", Popup.fishiesText.text);
        Assert.True(Popup.checkFishObj.ActiveSelf);
    }

    [BootContentTheory]
    [InlineData("its button")]
    [InlineData("a cinematic")]
    [InlineData("the Escape key")]
    [InlineData("the M key")]
    [InlineData("a travel")]
    public void Closing_the_world_map_by_any_path_brings_back_the_world_view(string path)
    {
        BootTo("MAP_1", 5);
        var main = MainCamera.instance!;
        main.myShipMask = 1 << 9; // the map scenes author no interior mask; any mask but the normal one shows the fault
        int normal = Cam.cullingMask;

        // Opening the map swaps the camera mask, stops time and hides the main screen; every
        // closing path below has to undo all three.
        Press(Key.M);
        Assert.True(Map.IsOpen());
        Assert.Equal(main.myShipMask, Cam.cullingMask);
        Assert.Equal(0f, Engine.Time.TimeScale);
        Assert.False(MainScreenManager.instance.OrNull() is { } hidden && hidden.IsOpen());

        world.Frames(30);
        switch (path)
        {
            case "its button": Map.Toogle(); break;
            case "a cinematic":
                Entry("MAP_2").SelectMap(); // the popup goes with the map
                Map.Hide();
                break;
            case "the Escape key": Press(Key.Escape); break;
            case "the M key": Press(Key.M); break;
            case "a travel": Map.SelectMap("MAP_2"); break;
        }
        // Waits for the popup and the loader as well as the map, since the cinematic case leaves a
        // popup to close and the travel case loads a scene.
        RunUntil(() => !Map.IsOpen() && !Popup.IsOpen() && !Loader.IsLoading);

        // The camera is fetched anew because the travel case has changed scenes since the normal
        // mask was noted.
        Assert.Equal(normal, MainCamera.instance!.camera!.cullingMask);
        Assert.Equal(1f, Engine.Time.TimeScale);
        Assert.True(MainScreenManager.instance!.IsOpen());
        Assert.Equal(path == "a travel" ? "MAP_2" : "MAP_1", SceneManager.ActiveSceneName);
    }

    [BootContentFact]
    public void The_chart_snaps_to_the_players_map_within_half_a_second_and_stays_within_its_bounds()
    {
        BootTo("MAP_2", 5);
        Map.Show();
        world.Frames(40);
        Assert.False(Map.updatePos);
        var content = Map.contentPanel!;
        Assert.InRange(content.anchoredPosition.X, Map.contentMin.X, Map.contentMax.X);
        Assert.InRange(content.anchoredPosition.Y, Map.contentMin.Y, Map.contentMax.Y);
        // Content moves left to bring an eastern place into view, hence a negative X.
        Assert.True(content.anchoredPosition.X < 0, "the chart did not move towards the coast, east of the middle");

        // Far beyond the bounds on both axes, after the snap has ended: a single frame must bring
        // the chart back to exactly contentMax, so the limit does not depend on updatePos.
        content.anchoredPosition = new System.Numerics.Vector2(5000, 5000);
        world.Frame();
        Assert.Equal(Map.contentMax, content.anchoredPosition);
    }
}
