using System.Numerics;
using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Core;
using Tidehaven.Game.Localisation;
using Tidehaven.Game.Persistence;
using Tidehaven.Game.Services;
using Tidehaven.Game.Story;
using Tidehaven.Game.Tests.Support;
using Tidehaven.Game.UI;
using Tidehaven.Game.World.Boats;
using Tidehaven.Game.World.Players;
using Tidehaven.Game.World.State;
using Tidehaven.Game.World.Travel;

namespace Tidehaven.Game.Tests.Core;

/// <summary>
/// The run from the boot scene through "Logo", "Load" and the loading screen into the maps, on the repository's
/// own content, frame by frame at 60 frames a second.
/// </summary>
public class LoadFlowTests : IDisposable
{
    readonly GameWorld world = new(withGateManagers: false);

    public void Dispose()
    {
        Input.SetKey(Key.M, false);
        Input.SetKey(Key.LeftShift, false);
        Input.Advance();
        world.Dispose();
    }

    LoadScreenManager Loader => LoadScreenManager.instance!;

    void Boot()
    {
        Assert.True(SceneManager.Boot(RepoContent.Root), string.Join("\n", world.Log.Errors));
        Assert.Equal("Boot", SceneManager.ActiveSceneName);
    }

    /// <summary>Steps frames until the condition holds, calling <paramref name="each"/> after every frame.</summary>
    void RunUntil(Func<bool> condition, int maxFrames = 900, Action? each = null)
    {
        for (int i = 0; i < maxFrames && !condition(); i++)
        {
            world.Frame();
            each?.Invoke();
        }
        Assert.True(condition(), "the condition never came true; errors:\n" + string.Join("\n", world.Log.Errors));
    }

    bool LoadFinished() => !Loader.IsLoading && !Singleton.IsOpen(Loader.screen);

    // A returning player's island: past the tutorial, which would hold the saves and the player.
    void BootToIsland()
    {
        world.Stored(GameWorld.TutorialPlayed);
        Boot();
        RunUntil(() => SceneManager.ActiveSceneName == "MyIsland" && LoadFinished());
    }

    static Vector3 StartPos => Runtime.Current.FindWithTag("StartPos")!.Position;

    bool boatBuiltDuringLoad;

    /// <summary>A map's boat waits for the end of its load to be built; the previous map's boat is built already.</summary>
    void NoteBoatBuiltDuringLoad(Ship? previous)
    {
        if (Ship.instance is { built: true } boat && boat != previous && Global.instance is { isInLoadScreen: true })
            boatBuiltDuringLoad = true;
    }

    [BootContentFact]
    public void The_boot_runs_through_logo_and_load_into_the_island_with_the_gate_closed_until_the_loading_screen_has_gone()
    {
        Boot();
        Global.instance!.disableTutorial = false;
        var scenes = new List<string> { "Boot" };
        var texts = new List<string>();
        var barAtText = new Dictionary<string, float>();
        bool gateOpenedEarly = false;
        RunUntil(() => SceneManager.ActiveSceneName == "MyIsland" && LoadFinished(), each: () =>
        {
            NoteBoatBuiltDuringLoad(null);
            var scene = SceneManager.ActiveSceneName;
            if (scenes[^1] != scene) scenes.Add(scene);
            if (Loader.loadingText!.text is var t && (texts.Count == 0 || texts[^1] != t))
            {
                texts.Add(t);
                barAtText.TryAdd(t, Loader.loadingBarFill!.LocalScale.X);
            }
            bool loading = scene is "Boot" or "Logo" or "Load" || Singleton.IsOpen(Loader.screen);
            if (loading && SaveLoad.CanSave()) gateOpenedEarly = true;
        });

        Assert.Equal(new[] { "Boot", "Logo", "Load", "MyIsland" }, scenes);
        Assert.False(gateOpenedEarly, "the save gate opened during the start-up scenes or the loading screen");
        // A new game's tutorial has started and holds the gate until its end.
        Assert.True(CinematicSystem.instance!.IsTutorial());
        Assert.False(SaveLoad.CanSave());
        // The texts in order, the percentage between the first and the setting-up lines.
        Assert.Equal("Saving and setting sail...", texts[0]);
        Assert.Contains(texts, t => t.StartsWith("Loading ") && t.EndsWith("%"));
        Assert.Equal(new[] { "Setting up the world...", "Waking the island...", "Almost there..." }, texts.SkipWhile(t => !t.StartsWith("Setting")).ToArray());
        // Full at the end of the build, back to 0.3, then one easing step a frame of 1/60 s towards 0.8 and 0.95.
        const float step = 8f / 60f;
        Assert.Equal(1f, barAtText["Setting up the world..."]);
        Assert.Equal(0.3f, barAtText["Waking the island..."]);
        float eased = 0.3f + (0.8f - 0.3f) * step;
        Assert.Equal(eased + (0.95f - eased) * step, barAtText["Almost there..."], 4);

        var player = Player.instance!;
        Assert.Same(world.Runtime.PersistentScene, player.Owner.Root.Scene);
        Assert.Equal(StartPos with { Y = 0 }, player.Owner.Position with { Y = 0 }); // the player keeps its own height
        Assert.Single(world.Runtime.FindAll<Player>());
        Assert.True(MainScreenManager.instance!.Owner.ActiveInHierarchy, "the HUD was not switched on");
        // The island's boat parked itself during the load and was switched on and built at its end.
        Assert.True(Ship.instance!.Owner.ActiveInHierarchy);
        Assert.True(Ship.instance.built);
        Assert.False(boatBuiltDuringLoad, "the boat was built while the load was still running");
        Assert.False(Loader.firstLoad);
        Assert.False(Global.instance!.isInLoadScreen);
        Assert.Equal("", Global.instance.levelToLoad);
        Assert.True(AdsManager.instance!.bannerLoaded && AdsManager.instance.bannerShown);
        Assert.False(Ships.instance!.ships[0].hasShip, "the starter boat came before the tutorial allowed it");
        Assert.Empty(world.Log.Errors);
    }

    [BootContentFact]
    public void The_island_builds_its_trees_one_a_frame_a_second_after_it_starts()
    {
        Boot();
        int Trees() => world.Runtime.AllObjects().Count(o => o.Name == "Tree(Clone)");
        var counts = new List<int>();
        RunUntil(() => Trees() == 2, each: () => { if (SceneManager.ActiveSceneName == "MyIsland") counts.Add(Trees()); });
        // The island starts in the frame after it arrives; a second of frames later, one tree, then the other.
        Assert.Equal(new[] { 1, 2 }, counts.SkipWhile(c => c == 0).ToArray());
        Assert.InRange(counts.Count(c => c == 0), 60, 62);
        var tree = world.Runtime.AllObjects().First(o => o.Name == "Tree(Clone)");
        Assert.Equal(Vector3.Zero, tree.LocalPosition);
        Assert.Equal("TreeA", tree.Parent!.Name);
    }

    [BootContentFact]
    public void A_later_change_saves_first_behind_the_loading_screen_and_places_the_player_at_the_new_start()
    {
        BootToIsland();
        Assert.Equal("bgm_island", BGMManager.instance!.currentSound!.clip!.Id);
        var recorder = world.Managers.AddComponent<SaveRecorder>();
        // The store opens its mirror at the first value written; until then a full save has nothing to do.
        SecurePrefs.instance!.set("current_map", "MyIsland");
        world.Frame();
        world.Log.Clear();
        bool gateOpenDuringSave = true;
        recorder.saves.Clear();

        var islandBoat = Ship.instance;
        Loader.LoadScene("MAP_1", MapTravelManager.TravelLoadTime);
        gateOpenDuringSave = SaveLoad.CanSave();
        Assert.Equal(new[] { Engine.Time.FrameCount }, recorder.saves);
        Assert.Contains(world.Log.Lines, l => l.Text == "Saving Data False");
        Assert.False(gateOpenDuringSave);

        RunUntil(() => SceneManager.ActiveSceneName == "MAP_1" && LoadFinished(), each: () => NoteBoatBuiltDuringLoad(islandBoat));
        Assert.Equal(StartPos with { Y = 0 }, Player.instance!.Owner.Position with { Y = 0 }); // the player keeps its own height
        Assert.Single(world.Runtime.FindAll<Player>());
        // The new map's boat parked itself during this later load too, and is back on.
        Assert.True(Ship.instance!.Owner.ActiveInHierarchy);
        Assert.True(Ship.instance.built);
        Assert.False(boatBuiltDuringLoad, "the boat was built while the load was still running");
        // The harbour's music took over a real second before its scene loaded.
        Assert.Equal("bgm_harbour", BGMManager.instance.currentSound!.clip!.Id);
        Assert.Single(recorder.saves);
        Assert.Empty(world.Log.Errors);
    }

    [BootContentFact]
    public void A_scene_without_a_boat_still_finishes_its_load()
    {
        BootToIsland();
        world.Log.Clear();
        Loader.LoadScene("Sample", MapTravelManager.TravelLoadTime);
        RunUntil(() => SceneManager.ActiveSceneName == "Sample" && LoadFinished());
        Assert.Null(Ship.instance);
        Assert.Empty(world.Log.Errors);
    }

    [BootContentFact]
    public void A_second_load_asked_while_one_runs_is_ignored_with_a_log_line()
    {
        BootToIsland();
        world.Log.Clear();
        Loader.LoadScene("MAP_1");
        world.Frames(5);
        Loader.LoadScene("MAP_2");

        Assert.Contains(world.Log.Infos, l => l.Contains("LoadScene 'MAP_2' ignored"));
        Assert.Single(world.Log.Lines, l => l.Text == "Saving Data False");
        RunUntil(() => SceneManager.ActiveSceneName == "MAP_1" && LoadFinished());
        world.Frames(120);
        Assert.Equal("MAP_1", SceneManager.ActiveSceneName);
        // Once the load is over, the next one goes through.
        Loader.LoadScene("MAP_2");
        RunUntil(() => SceneManager.ActiveSceneName == "MAP_2" && LoadFinished());
    }

    [BootContentFact]
    public void A_scene_outside_the_build_list_ends_the_load_with_the_screen_closed_on_the_map_that_stayed()
    {
        BootToIsland();
        Loader.LoadScene("Nowhere");
        RunUntil(LoadFinished);
        Assert.Contains("LoadScene 'Nowhere': the scene is not in the build list", world.Log.Errors);
        Assert.Equal("MyIsland", SceneManager.ActiveSceneName);
        Assert.False(Global.instance!.isInLoadScreen);
        Assert.True(SaveLoad.CanSave());
        Loader.LoadScene("MAP_1");
        RunUntil(() => SceneManager.ActiveSceneName == "MAP_1" && LoadFinished());
    }

    /// <summary>A copy of the content whose named scenes name a field no camera has: they open, and fail as they load.</summary>
    static ContentCopy ContentWithBrokenScenes(params string[] scenes)
    {
        var copy = RepoContent.Copy(".");
        var root = copy.Root;
        foreach (var scene in scenes)
        {
            var path = Path.Combine(root, "scenes", scene + ".json");
            var text = File.ReadAllText(path);
            Assert.Contains("\"$type\": \"Camera\",", text);
            File.WriteAllText(path, text.Replace("\"$type\": \"Camera\",", "\"$type\": \"Camera\", \"noSuchField\": 1,"));
        }
        return copy;
    }

    [BootContentFact]
    public void A_stored_map_that_fails_to_build_on_the_first_load_brings_the_player_to_the_island()
    {
        using var copy = ContentWithBrokenScenes("MAP_1");
        var root = copy.Root;
        world.Stored(GameWorld.TutorialPlayed);
        Assert.True(SceneManager.Boot(root), string.Join("\n", world.Log.Errors));
        world.Frame();
        SecurePrefs.instance!.set("current_map", "MAP_1");
        RunUntil(() => SceneManager.ActiveSceneName == "MyIsland" && LoadFinished(), maxFrames: 1800);
        Assert.Contains("LoadScreenManager: 'MAP_1' could not be loaded; loading MyIsland instead", world.Log.Errors);
        Assert.Equal(StartPos with { Y = 0 }, Player.instance!.Owner.Position with { Y = 0 }); // the player keeps its own height
        Assert.False(Loader.firstLoad);
        Assert.True(SaveLoad.CanSave());
    }

    [BootContentFact]
    public void When_even_the_island_fails_to_build_the_loading_screen_stays_and_says_so()
    {
        using var copy = ContentWithBrokenScenes("MAP_1", "MyIsland");
        var root = copy.Root;
        Assert.True(SceneManager.Boot(root), string.Join("\n", world.Log.Errors));
        world.Frame();
        SecurePrefs.instance!.set("current_map", "MAP_1");
        RunUntil(() => !Loader.IsLoading && world.Log.Errors.Any(e => e.Contains("no map is left to play")), maxFrames: 1800);
        Assert.True(Singleton.IsOpen(Loader.screen));
        Assert.Equal(Language.get("loading_failed"), Loader.loadingText!.text);
    }

    [BootContentFact]
    public void A_load_asked_at_time_scale_0_with_the_interior_view_restores_time_and_the_camera_and_completes()
    {
        BootToIsland();
        var camera = MainCamera.instance!;
        camera.camera!.cullingMask = camera.myShipMask;
        Engine.Time.TimeScale = 0;

        Loader.LoadScene("MAP_2");
        Assert.Equal(1f, Engine.Time.TimeScale);
        Assert.Equal(camera.normalMask, camera.camera.cullingMask);
        RunUntil(() => SceneManager.ActiveSceneName == "MAP_2" && LoadFinished());
    }

    [BootContentTheory]
    [InlineData("MAP_2", "MAP_2")]
    [InlineData("Nowhere", "MyIsland")]
    [InlineData("../scenes/MAP_1", "MyIsland")]
    [InlineData("Boot", "MyIsland")]
    [InlineData("Load", "MyIsland")]
    public void The_first_load_goes_to_the_stored_map_only_when_it_is_a_playable_scene(string stored, string expected)
    {
        Boot();
        world.Frame();
        SecurePrefs.instance!.set("current_map", stored);
        RunUntil(() => SceneManager.ActiveSceneName == expected && LoadFinished());
        Assert.Equal(StartPos with { Y = 0 }, Player.instance!.Owner.Position with { Y = 0 }); // the player keeps its own height
        if (stored != expected) Assert.Contains(world.Log.Errors, e => e.Contains($"current_map '{stored}' is not a playable scene"));
        else Assert.Empty(world.Log.Errors);
    }

    // The boat and the map button come from the tutorial's own flags, or from the test switch.
    [BootContentTheory]
    [InlineData("played", true)]
    [InlineData("not played", false)]
    [InlineData("switched off", true)]
    public void The_load_grants_the_starter_boat_and_the_map_button_once_the_tutorial_is_played_or_switched_off(string tutorial, bool granted)
    {
        if (tutorial == "played") world.Stored(GameWorld.TutorialPlayed);
        Boot();
        Global.instance!.disableTutorial = tutorial == "switched off";
        RunUntil(() => SceneManager.ActiveSceneName == "MyIsland" && LoadFinished());
        var ships = Ships.instance!;
        Assert.Equal(granted, ships.GetShip("WoodBoat")!.hasShip);
        Assert.Equal(0, ships.actual);
        Assert.Equal(granted, WorldChange.instance!.GetWorldChange(WorldChange.MapButtonFlag)!.state);
        Assert.Equal(tutorial == "not played", CinematicSystem.instance!.IsTutorial());
    }

    [BootContentFact]
    public void Under_the_map_switch_shift_M_travels_to_the_next_map_and_round_again()
    {
        BootToIsland();
        void PressM()
        {
            Input.SetKey(Key.LeftShift, true);
            Input.SetKey(Key.M, true);
            Input.Advance();
            world.Frame();
            Input.SetKey(Key.M, false);
            Input.SetKey(Key.LeftShift, false);
            Input.Advance();
        }

        PressM();
        world.Frames(10);
        Assert.Equal("MyIsland", SceneManager.ActiveSceneName); // the switch is off in the authored settings
        Assert.False(Loader.IsLoading);

        Global.instance!.unlockMaps = true;
        foreach (var map in new[] { "MAP_1", "MAP_2", "MyIsland", "MAP_1" })
        {
            PressM();
            Assert.Equal(MapTravelManager.TravelLoadTime, Loader.loadTime);
            RunUntil(() => SceneManager.ActiveSceneName == map && LoadFinished());
            Assert.Equal(StartPos with { Y = 0 }, Player.instance!.Owner.Position with { Y = 0 }); // the player keeps its own height
        }
    }
}
