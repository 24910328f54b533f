using System.Collections;
using System.Globalization;
using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Core;
using Tidehaven.Game.Persistence;

namespace Tidehaven.Game.World.Objects;

/// <summary>
/// Keeps every respawn spot of a map across sessions: the candidate standing there, or how far its regrowth had
/// run, to which the time the game was closed is added. The island keeps its own records and is left alone.
/// </summary>
public class ItemSpawnManager : SaveLoad, IReportState
{
    public const string IslandScene = "MyIsland";
    public const string FirstTimeSuffix = "first_time";

    static ItemSpawnManager? _instance;

    public static ItemSpawnManager? instance => Singleton.Find(ref _instance, includeInactive: false);

    [NonSerialized] public List<ItemSpawnController> itemSpawnControllers = new();
    [NonSerialized] public bool loaded;

    protected override void OnCreate() => _instance = this;

    static bool OnIsland() =>
        (Maps.instance?.GetCurrentMap()?.sceneName ?? Runtime.Current.ActiveScene.Name) == IslandScene;

    public override void save()
    {
        if (!loaded || OnIsland()) return;
        var prefs = SecurePrefs.instance;
        if (prefs is null) return;
        foreach (var spot in itemSpawnControllers)
        {
            if (!spot.Exists() || string.IsNullOrEmpty(spot.treeUid)) continue;
            if (spot.counting) prefs.set(spot.treeUid, SavedTimer(spot.indexReference, spot.currentTimeToSpawn));
            else prefs.set(spot.treeUid, spot.indexReference);
            if (spot.alwaysInstanceFirstTime) prefs.set(spot.treeUid + FirstTimeSuffix, 1);
        }
    }

    /// <summary>The text of a counting spot: its candidate, ";", and the timer with the game's decimal comma.</summary>
    public static string SavedTimer(int index, float time) =>
        index.ToString(CultureInfo.InvariantCulture) + ";" + time.ToString(Global.nfi);

    public override void load()
    {
        if (OnIsland()) return;
        StartRoutine(Restore());
    }

    IEnumerator Restore()
    {
        while (itemSpawnControllers.Count == 0) yield return null;
        yield return null;
        RestoreNow();
    }

    /// <summary>Puts every spot back as it was saved.</summary>
    public void RestoreNow()
    {
        var prefs = SecurePrefs.instance;
        foreach (var spot in itemSpawnControllers.ToArray())
        {
            if (!spot.Exists() || string.IsNullOrEmpty(spot.treeUid)) continue;
            string s = prefs?.getString(spot.treeUid) ?? "";
            bool instant = spot.alwaysInstanceFirstTime && (prefs?.getInt(spot.treeUid + FirstTimeSuffix) ?? 0) == 0;
            if (s.Length == 0) spot.Respawn(-1, instant);
            else if (s.Contains(';'))
                spot.Simulate(spot.forceInstance ? ReadTimer(spot.treeUid, s) : 0f, instant);
            else if (spot.forceInstance && int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out int index))
                spot.Respawn(index, instant);
            else
            {
                if (spot.forceInstance) Log.Error($"ItemSpawnManager: the saved spot '{spot.treeUid}' is not a number (\"{s}\"); drawing afresh");
                spot.Respawn(-1, instant);
            }
        }
        loaded = true;
    }

    static float ReadTimer(string uid, string s)
    {
        var after = s[(s.IndexOf(';') + 1)..];
        if (float.TryParse(after, NumberStyles.Float, Global.nfi, out float t) && float.IsFinite(t) && t >= 0) return t;
        Log.Error($"ItemSpawnManager: the saved timer of '{uid}' is not a number (\"{after}\"); growing from the start");
        return 0f;
    }

    /// <summary>Trees and rocks of this map that fell or crumbled by their "Destroy" animation before their remains showed.</summary>
    [NonSerialized] public int fallsPlayed;

    public void Report(IDictionary<string, object?> values)
    {
        values["fallsPlayed"] = fallsPlayed;
        foreach (var spot in itemSpawnControllers)
            if (spot.Exists()) values[string.IsNullOrEmpty(spot.treeUid) ? spot.Name : spot.treeUid] = spot.State();
    }
}
