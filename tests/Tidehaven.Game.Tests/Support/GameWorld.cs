using Tidehaven.Engine;
using Tidehaven.Game.Core;
using Tidehaven.Game.Fishing;
using Tidehaven.Game.Interior;
using Tidehaven.Game.Persistence;
using Tidehaven.Game.Story;

namespace Tidehaven.Game.Tests.Support;

/// <summary>
/// The engine tests' world (a runtime on a hand-stepped clock, the log captured) with a data folder of its own under the temp folder.
/// The game's managers live under one object kept across scene loads, as in the boot scene.
/// </summary>
public sealed class GameWorld : IDisposable
{
    public const float Frame60 = TestWorld.Frame60;

    readonly TestWorld engine;

    /// <param name="withGateManagers">Adds the managers the save gate reads, each with a closed screen, so the gate is open.</param>
    public GameWorld(string scene = "Game", bool withGateManagers = true)
    {
        DataPath = Path.Combine(Path.GetTempPath(), "tidehaven-game-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataPath);
        DataFolder.Override(DataPath);
        engine = new TestWorld();
        PlatformServices.Reset();
        PlatformServices.Analytics = Analytics;
        Runtime.CreateScene(scene);
        Managers = new SceneObject("Managers");
        Runtime.KeepAcrossLoads(Managers);
        if (withGateManagers) AddGateManagers();
    }

    public LoadScreenManager Loader { get; private set; } = null!;
    public FishCatchManager Battle { get; private set; } = null!;
    public MyShipScreen Interior { get; private set; } = null!;
    public CinematicSystem Cinematics { get; private set; } = null!;

    void AddGateManagers()
    {
        static SceneObject ClosedScreen(SceneObject parent, string name) => new(name, parent, active: false);
        Loader = new SceneObject("Loader", Managers).AddComponent<LoadScreenManager>();
        // The gate reads the registered loader; its first load, with the loading screen up, is not wanted here.
        Loader.Enabled = false;
        Loader.screen = ClosedScreen(Loader.Owner, "LoadScreen");
        Battle = new SceneObject("Battle", Managers).AddComponent<FishCatchManager>();
        Battle.screen = ClosedScreen(Battle.Owner, "BattleScreen");
        Interior = new SceneObject("Interior", Managers).AddComponent<MyShipScreen>();
        Interior.screen = ClosedScreen(Interior.Owner, "EditPanel");
        Interior.screen2 = ClosedScreen(Interior.Owner, "EditPanel2");
        Cinematics = new SceneObject("Cinematics", Managers).AddComponent<CinematicSystem>();
    }

    /// <summary>The analytics service of the world: every event the game sends, once its manager has started.</summary>
    public RecordingAnalytics Analytics { get; } = new();

    public ManualClock Clock => engine.Clock;
    public Runtime Runtime => engine.Runtime;
    public LogCapture Log => engine.Log;
    public string DataPath { get; }
    public SceneObject Managers { get; }
    public PreferencesStore Prefs => PreferencesStore.Shared;
    public string MirrorPath => Path.Combine(DataPath, "data.dat");

    public SecurePrefs AddSecurePrefs(float autoSaveDelay = 60f)
    {
        var prefs = Managers.AddComponent<SecurePrefs>();
        prefs.autoSaveDelay = autoSaveDelay;
        return prefs;
    }

    public Global AddGlobal()
    {
        // The fixtures play the game with its tutorial, whose flags they set themselves.
        return Managers.AddComponent<Global>();
    }

    /// <summary>Makes a new empty scene of that name the active one.</summary>
    public void EnterScene(string name) => Runtime.CreateScene(name);

    /// <summary>
    /// Boots the repository's content and runs frames until the boot scene has handed over to the title card, then
    /// <paramref name="settle"/> more; fails with the content's errors when it does not open. The privacy notice of
    /// a new data folder was seen in an earlier run unless <paramref name="newFolder"/>.
    /// </summary>
    public void BootRepositoryContent(int settle = 40, bool newFolder = false)
    {
        if (!newFolder) NoticeSeen();
        Assert.True(SceneManager.Boot(RepoContent.Root), string.Join("\n", Log.Errors));
        for (int i = 0; i < 60 && SceneManager.ActiveSceneName == "Boot"; i++) Frame();
        Frames(settle);
    }

    /// <summary>Boots the content and runs until the island is up with its player and crafting queue loaded and the loader idle.</summary>
    public void BootToIsland()
    {
        BootRepositoryContent();
        for (int i = 0; i < 900 && !(SceneManager.ActiveSceneName == "MyIsland" && Tidehaven.Game.World.Players.Player.instance is { loaded: true }
            && LoadScreenManager.instance is { IsLoading: false } && Tidehaven.Game.Crafting.CraftsManager.instance is { loaded: true }); i++) Frame();
        Frames(5);
    }

    /// <summary>The information popup with its screen closed and its text, as the HUD's template makes it.</summary>
    public Tidehaven.Game.UI.MsgInfoManager AddPopup()
    {
        var popup = new SceneObject("Popup", Managers).AddComponent<Tidehaven.Game.UI.MsgInfoManager>();
        popup.screen = new SceneObject("Screen", popup.Owner, active: false);
        popup.text = new SceneObject("Text", popup.screen).AddComponent<Text>();
        return popup;
    }

    /// <summary>Stores the privacy notice as seen and the tutorial as played, as a player of an earlier run left them.</summary>
    public void NoticeSeen(bool tutorialPlayed = true) => Stored(prefs =>
    {
        prefs.set(Tidehaven.Game.Services.PrivacyPolicyScreenManager.Key, 1);
        if (tutorialPlayed) TutorialPlayed(prefs);
    });

    /// <summary>Stores the harbour's arrival as played, as a player who landed there in an earlier run left it.</summary>
    public void HarbourVisited() => Stored(prefs => prefs.set(Tidehaven.Game.Story.Cinematic.PlayedPrefix + "HarbourArrival", 1));

    /// <summary>Progress written into the data folder before the game starts, as an earlier run would have left it.</summary>
    public void Stored(Action<SecurePrefs> fill)
    {
        var prefs = AddSecurePrefs();
        Frame();
        fill(prefs);
        EngineObject.Destroy(prefs);
        Frame();
    }

    /// <summary>A walkable square of cells from -<paramref name="half"/> to <paramref name="half"/> in x and z, for agents to walk on.</summary>
    public NavGrid AddWalkableSquare(int half)
    {
        var walkable = new SceneObject("Walkable").AddComponent<Tilemap>();
        var land = new Tile { Id = "land" };
        for (int z = -half; z <= half; z++)
            for (int x = -half; x <= half; x++)
                walkable.SetTile(new Vector3Int(x, z), land);
        var grid = walkable.Owner.AddComponent<NavGrid>();
        grid.walkableLayers.Add(walkable);
        return grid;
    }

    /// <summary>The tutorial as its end leaves it: played, with the two story flags it sets (the first of the boot scene's list) and the first-run flag.</summary>
    public static void TutorialPlayed(SecurePrefs prefs)
    {
        prefs.set(Cinematic.PlayedPrefix + Cinematic.TutorialName, 1);
        prefs.set(CinematicSystem.FirstTimeKey, 1);
        prefs.set(Tidehaven.Game.World.State.WorldChange.Key(0), 1);
        prefs.set(Tidehaven.Game.World.State.WorldChange.Key(1), 1);
    }

    public void Frame(float dt = Frame60) => engine.Frame(dt);

    public void Frames(int count, float dt = Frame60) => engine.Frames(count, dt);

    public void Dispose()
    {
        engine.Dispose();
        PlatformServices.Reset();
        Tidehaven.Game.Services.MyIAPManager.ResetStore();
        DataFolder.Override(null);
        try { Directory.Delete(DataPath, recursive: true); }
        catch (IOException) { }
    }
}

/// <summary>A persistent component that notes the frame of each save and load.</summary>
public class SaveRecorder : SaveLoad
{
    public List<int> saves = new();
    public int loads;
    public bool failSave;

    public override void save()
    {
        saves.Add(Engine.Time.FrameCount);
        if (failSave) throw new InvalidOperationException("broken save");
    }

    public override void load() => loads++;
}
