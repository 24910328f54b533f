using System.Collections;
using System.Globalization;
using System.Numerics;
using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Island;
using Tidehaven.Game.Localisation;
using Tidehaven.Game.Persistence;
using Tidehaven.Game.Services;
using Tidehaven.Game.UI;
using Tidehaven.Game.World.Boats;
using Tidehaven.Game.World.Objects;
using Tidehaven.Game.World.Players;
using Tidehaven.Game.World.State;
using Tidehaven.Game.World.Travel;

namespace Tidehaven.Game.Core;

/// <summary>
/// The loading screen and every change of scene after start-up: it saves, shows the screen with its bar and texts,
/// loads the scene asynchronously and, at the end, plays the screen's end animation, rebuilds the boat and grants
/// the starter boat when it is due. The first load of a run also switches on the shared interface objects and
/// creates the player. It lives in the boot scene and survives scene loads.
/// </summary>
[InstanceLookup(ManagerLookup.RegisteredOnly)]
[ScreenRole(Blocks.Time | Blocks.Saving, Needed = Blocks.Saving)]
public class LoadScreenManager : ScreenManager<LoadScreenManager>, IReportState
{
    /// <summary>The screen's animations: the bool "End" starts the end animation, which hides the screen.</summary>
    public Animator? animator;
    /// <summary>Shared interface objects switched on at the first load; the first one at every load.</summary>
    public List<SceneObject> dependences = new();
    /// <summary>The bar's fill, scaled along x between 0 and 1.</summary>
    public SceneObject? loadingBarFill;
    /// <summary>The line under the bar.</summary>
    public Text? loadingText;
    /// <summary>Seconds of game time waited before the scene load starts; set by <see cref="LoadScene"/>.</summary>
    public float loadTime;

    /// <summary>
    /// Objects that switched themselves off to wait for the end of a load (the HUD before the player exists, the
    /// boat while a load runs). Emptied when a load starts; switched on near its end.
    /// </summary>
    public static List<SceneObject> objectToEnable = new();

    /// <summary>True until the first load has finished.</summary>
    [NonSerialized] public bool firstLoad = true;
    // Set while the island stands in for a map that could not be loaded, so the stored map is not tried again.
    bool fallingBack;

    Routine? loading;

    /// <summary>The playable scene a run starts in when nothing else names one.</summary>
    public const string DefaultScene = "MyIsland";
    /// <summary>Seconds the first load waits, so the title card and the loading screen are seen.</summary>
    public const float FirstLoadTime = 3f;
    public const float DefaultLoadTime = 1.25f;
    const float SetupWait = 0.3f;

    /// <summary>Whether a loading routine is running; a <see cref="LoadScene"/> call meanwhile is ignored.</summary>
    public bool IsLoading => loading is { IsRunning: true };

    public void Report(IDictionary<string, object?> values)
    {
        values["loading"] = IsLoading;
        values["firstLoad"] = firstLoad;
        values["screen"] = IsOpen();
        values["text"] = loadingText.OrNull()?.text;
    }

    protected override void OnStart()
    {
        var level = Global.instance?.levelToLoad;
        LoadScene(string.IsNullOrEmpty(level) ? DefaultScene : level, FirstLoadTime);
    }

    /// <summary>Starts a change of scene: shows the loading screen and runs the loading routine for the scene.</summary>
    public void LoadScene(string sceneName, float loadTime = DefaultLoadTime)
    {
        // Two routines side by side would save twice, load twice and clear the load flag while the second runs.
        if (IsLoading)
        {
            Log.Info($"LoadScene '{sceneName}' ignored: the load of '{Global.instance?.levelToLoad}' is still running");
            return;
        }
        // The routine waits on game time; at time scale 0 (the world map, a battle) it would never move on.
        Engine.Time.TimeScale = 1;
        this.loadTime = loadTime;
        if (Global.instance is { } global) global.levelToLoad = sceneName;
        if (MainScreenManager.instance is not null && MainCamera.instance is { camera: { } cam } camera && cam.cullingMask == camera.myShipMask)
            cam.cullingMask = camera.normalMask;
        // Saved before the loading screen closes the save gate, so the player's own keys are in it with everything
        // else: a quit during the load then restarts where the travel began, with all that was done before it.
        if (!firstLoad && SecurePrefs.instance is { } prefs) prefs.saveData(false);
        Show();
        loading = StartRoutine(Loading(sceneName));
    }

    IEnumerator Loading(string sceneName)
    {
        var global = Global.instance;
        var ads = AdsManager.instance;

        ads?.DestroyBanner();
        if (global is not { removeAds: true } && ads is not null)
        {
            ads.LoadInterestial();
            if (!ads.counting) StartRoutine(ads.CanWatchInterestial());
        }
        ads?.LoadRewardedVideo();

        objectToEnable.Clear();
        if (global is not null) global.isInLoadScreen = true;
        SetBar(0);
        SetText(Language.get("loading_1"));
        DropSpawnManager.instance?.ClearDrops();

        yield return new WaitSeconds(loadTime);

        if (firstLoad && !fallingBack) sceneName = StoredMap() ?? sceneName;

        // The new map's music starts a real second before its scene loads.
        if (!string.IsNullOrEmpty(sceneName) && BGMManager.instance is { } music)
        {
            music.PlayMapMusic(sceneName);
            yield return new WaitRealSeconds(1);
        }

        var load = SceneManager.LoadSceneAsync(sceneName);
        if (load is null)
        {
            EndFailedLoad(sceneName);
            yield break;
        }
        while (!load.IsDone)
        {
            float progress = Math.Clamp(load.Progress, 0f, 1f);
            SmoothBar(progress);
            SetText(Language.get("loading_2") + " " + ((int)Math.Round(progress * 100.0)).ToString(CultureInfo.InvariantCulture) + "%");
            yield return null;
        }
        if (load.Error is not null)
        {
            EndFailedLoad(sceneName);
            yield break;
        }
        yield return null;
        if (Camera.Main is { } main) main.backgroundColor = new Color(0, 0, 0, 1);

        if (firstLoad)
        {
            SetBar(1);
            SetText(Language.get("loading_3"));
            yield return new WaitSeconds(SetupWait);
            ActiveDependences();
            if (global?.player is { } template)
            {
                var player = SceneObject.Instantiate(template, Vector3.Zero, Quaternion.Identity);
                Runtime.Current.KeepAcrossLoads(player);
            }
            SetBar(0.3f);
            SetText(Language.get("loading_4"));
            yield return new WaitSeconds(SetupWait);
        }

        MapTravelManager.instance!.Hide();
        MapTravelMsgManager.instance!.animator!.Play("Hide", 0);
        if (dependences.Count > 0 && dependences[0].Exists()) dependences[0].SetActive(true);
        // Every load, not only the first: the boat and the objects of a later map park themselves too.
        ActiveSecondDependences();
        SmoothBar(0.8f);
        SetText(Language.get("loading_4"));
        yield return new WaitSeconds(SetupWait);

        if (global is not null)
        {
            global.levelToLoad = "";
            global.isInLoadScreen = false;
        }
        SmoothBar(0.95f);
        SetText(Language.get("loading_5"));

        if (sceneName == DefaultScene)
            while (MyIsland.instance is { loadedIsland: false }) yield return null;
        yield return new WaitSeconds(SetupWait);

        if (animator.Exists()) animator!.SetBool("End", true);
        else Hide();
        // A scene without a boat (the showcase) goes on to the rest of the load instead of stopping it.
        Ship.instance.OrNull()?.StartShip();
        GrantStarterBoat(global);
        if (InputJoystick.instance.OrNull() is { } joystick)
        {
            joystick.DisableLandingButton();
            joystick.DisableJoystick();
        }

        if (!firstLoad) yield break;
        if (ads is { bannerLoaded: true }) ads.ShowBanner();
        else
        {
            while (IsOpen()) yield return null;
            if (ads is not null)
            {
                ads.bannerLoaded = true;
                ads.LoadBanner();
                ads.ShowBanner();
            }
        }
        firstLoad = false;
        fallingBack = false;
    }

    /// <summary>
    /// The map saved under "current_map", when it is a playable scene of the build list; a stored name that is not
    /// (an old or edited save) starts the run on the island instead.
    /// </summary>
    static string? StoredMap()
    {
        var stored = SecurePrefs.instance?.getString("current_map", "") ?? "";
        if (stored == "") return null;
        if (IsPlayable(stored)) return stored;
        Log.Error($"LoadScreenManager: the stored current_map '{stored}' is not a playable scene; loading {DefaultScene}");
        return DefaultScene;
    }

    static bool IsPlayable(string name)
    {
        if (!ContentLibrary.HasCurrent) return false;
        int index = ContentLibrary.Current.BuildList.IndexOf(name);
        return index > 0 && name is not ("Logo" or "Load");
    }

    /// <summary>
    /// A scene that is refused or fails to build leaves the loaded scenes as they were: close the screen on them. With
    /// no map among them (the first load), the island is loaded instead; when even the island fails, the screen stays
    /// up and says so.
    /// </summary>
    void EndFailedLoad(string sceneName)
    {
        if (!IsPlayable(SceneManager.ActiveSceneName))
        {
            if (sceneName != DefaultScene && !fallingBack)
            {
                Log.Error($"LoadScreenManager: '{sceneName}' could not be loaded; loading {DefaultScene} instead");
                fallingBack = true;
                StartRoutine(LoadNextFrame(DefaultScene));
                return;
            }
            Log.Error($"LoadScreenManager: '{sceneName}' could not be loaded and no map is left to play");
            SetText(Language.get("loading_failed"));
            return;
        }
        Log.Error($"LoadScreenManager: '{sceneName}' could not be loaded; staying in '{SceneManager.ActiveSceneName}'");
        if (Global.instance is { } global)
        {
            global.levelToLoad = "";
            global.isInLoadScreen = false;
        }
        Hide();
    }

    // The failed load's routine ends this frame; the next one may start once it has.
    IEnumerator LoadNextFrame(string sceneName)
    {
        yield return null;
        LoadScene(sceneName, DefaultLoadTime);
    }

    /// <summary>The first boat, once the tutorial is played or switched off, until it is owned; at the end of every load and when the tutorial ends.</summary>
    public static void GrantStarterBoat(Global? global)
    {
        var ships = Ships.instance!;
        if (ships.ships.Count == 0 || !ships.ships[0].Exists() || ships.ships[0].hasShip) return;
        if (global is { disableTutorial: true } || WorldChange.instance!.GetWorldChange(WorldChange.TutorialFlag)!.state)
            ships.GetShip("WoodBoat")?.SetBoat(true);
    }

    public void ActiveDependences()
    {
        foreach (var o in dependences) o.OrNull()?.SetActive(true);
    }

    public void DisableDependences()
    {
        foreach (var o in dependences) o.OrNull()?.SetActive(false);
    }

    /// <summary>Switches on every object parked in <see cref="objectToEnable"/>.</summary>
    public void ActiveSecondDependences()
    {
        foreach (var o in objectToEnable.ToArray()) o.OrNull()?.SetActive(true);
    }

    void SetBar(float x)
    {
        if (loadingBarFill.Exists()) loadingBarFill!.LocalScale = new Vector3(x, 1, 1);
    }

    /// <summary>Eases the bar a step towards <paramref name="target"/>, at a pace set on real time.</summary>
    void SmoothBar(float target)
    {
        if (!loadingBarFill.Exists()) return;
        float x = loadingBarFill!.LocalScale.X;
        SetBar(x + (target - x) * Math.Clamp(8f * Engine.Time.UnscaledDeltaTime, 0f, 1f));
    }

    void SetText(string text)
    {
        if (loadingText.Exists()) loadingText!.text = text;
    }
}
