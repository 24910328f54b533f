using System.Text.Json;
using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Persistence;

namespace Tidehaven.Desktop.Tests;

public class MainRoadTests
{
    /// <summary>A new player's save, except for what a timed script cannot earn in minutes: level 5, money and a rod that wins.</summary>
    static void NewPlayer(string dataFolder)
    {
        DataFolder.Override(dataFolder);
        PreferencesStore.ResetShared();
        try
        {
            using var log = Log.Capture();
            using var runtime = new Runtime(new ManualClock());
            var prefs = new SceneObject("Prefs").AddComponent<SecurePrefs>();
            prefs.set(Rods.ActualKey, 7, forceEdit: true);
            prefs.set(LevelManager.LevelKey, 5, forceEdit: true);
            prefs.set(LevelManager.ExpKey, 0, forceEdit: true);
            prefs.set("player_pos_x", 0f);
            prefs.set("player_pos_z", -1f);
            prefs.set("energy", 100f);
            prefs.set("money", 300);
            prefs.saveData();
        }
        finally
        {
            PreferencesStore.ResetShared();
            DataFolder.Override(null);
        }
    }

    [Fact]
    public void Seed_for_exploring()
    {
        Directory.CreateDirectory("/tmp/pt1/seed");
        NewPlayer("/tmp/pt1/seed");
    }
}
