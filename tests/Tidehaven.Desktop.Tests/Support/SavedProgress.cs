using Tidehaven.Engine;
using Tidehaven.Game.Persistence;

namespace Tidehaven.Desktop.Tests.Support;

/// <summary>Writes a data folder's saved progress before a window run, as an earlier session would have left it.</summary>
public static class SavedProgress
{
    public static void Write(string dataFolder, Action<SecurePrefs> fill)
    {
        DataFolder.Override(dataFolder);
        PreferencesStore.ResetShared();
        try
        {
            using var log = Log.Capture();
            using var runtime = new Runtime(new ManualClock());
            var prefs = new SceneObject("Prefs").AddComponent<SecurePrefs>();
            fill(prefs);
            prefs.saveData();
        }
        finally
        {
            PreferencesStore.ResetShared();
            DataFolder.Override(null);
        }
    }
}
