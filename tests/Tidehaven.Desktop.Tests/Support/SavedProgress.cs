using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Persistence;
using Tidehaven.Game.Services;
using Tidehaven.Game.Story;
using Tidehaven.Game.World.State;

namespace Tidehaven.Desktop.Tests.Support;

/// <summary>
/// A data folder's saved progress outside a run: written before a window run, as an earlier session would have
/// left it, or read back after one. The store and the engine are this process's own, so tests side by side take
/// turns.
/// </summary>
public static class SavedProgress
{
    static readonly Lock turn = new();

    /// <summary>
    /// Saved progress as an earlier session left it: that session's player closed the privacy notice and played the
    /// tutorial, so the run plays from its start (a <paramref name="fill"/> may set "show_privacy_policy" back to 0).
    /// </summary>
    public static void Write(string dataFolder, Action<SecurePrefs> fill) =>
        Read(dataFolder, prefs =>
        {
            prefs.set(PrivacyPolicyScreenManager.Key, 1);
            TutorialPlayed(prefs);
            fill(prefs);
            prefs.saveData();
            return 0;
        });

    /// <summary>The privacy notice that greets a new data folder, closed in an earlier run, so the run plays from the start.</summary>
    public static void NoticeSeen(string dataFolder) => Write(dataFolder, _ => { });

    /// <summary>
    /// The tutorial as its end leaves it: played, the story flags it sets (the first two of the boot scene's list),
    /// the starter boat and the first-run flag.
    /// </summary>
    public static void TutorialPlayed(SecurePrefs prefs)
    {
        prefs.set(Cinematic.PlayedPrefix + Cinematic.TutorialName, 1);
        prefs.set(CinematicSystem.FirstTimeKey, 1);
        prefs.set(WorldChange.Key(0), 1);
        prefs.set(WorldChange.Key(1), 1);
        prefs.set("boat_WoodBoat", 1);
    }

    /// <summary>A level-5 player on the harbour's pier, who has landed there before, with 2,000 money, full energy and the wooden boat, holding <paramref name="items"/>.</summary>
    public static void SailorAtTheHarbour(SecurePrefs prefs, string items)
    {
        prefs.set(LevelManager.LevelKey, 5, forceEdit: true);
        prefs.set(LevelManager.ExpKey, 0, forceEdit: true);
        prefs.set("current_map", "MAP_1");
        prefs.set("player_pos_x", 0f);
        prefs.set("player_pos_z", 1f);
        prefs.set("energy", 100f);
        prefs.set("money", 2000);
        prefs.set("boat_WoodBoat", 1);
        prefs.set(Items.SaveKey, items, forceEdit: true);
        LandedAtTheHarbour(prefs);
    }

    /// <summary>The harbour's arrival on the pier has played: a run that starts there is not held by it.</summary>
    public static void LandedAtTheHarbour(SecurePrefs prefs) => prefs.set("cinematic_HarbourArrival", 1);

    /// <summary>A folder as after a first run that landed at the harbour once (see <see cref="LandedAtTheHarbour"/>).</summary>
    public static void HarbourVisited(string dataFolder) => Write(dataFolder, LandedAtTheHarbour);

    public static T Read<T>(string dataFolder, Func<SecurePrefs, T> use)
    {
        lock (turn)
        {
            DataFolder.Override(dataFolder);
            PreferencesStore.ResetShared();
            try
            {
                using var log = Log.Capture();
                using var runtime = new Runtime(new ManualClock());
                return use(new SceneObject("Prefs").AddComponent<SecurePrefs>());
            }
            finally
            {
                PreferencesStore.ResetShared();
                DataFolder.Override(null);
            }
        }
    }
}
