using Tidehaven.Engine;
using Tidehaven.Game.Persistence;
using Tidehaven.Game.Tests.Support;

namespace Tidehaven.Game.Tests.Persistence;

public class StorageFailureTests : IDisposable
{
    readonly GameWorld world = new();

    public void Dispose() => world.Dispose();

    // Run as root, a read-only folder is still written: a file where the folder should be stops anyone.
    [Theory]
    [InlineData("a file in place of the folder")]
    [InlineData("a folder under a file")]
    public void An_unwritable_data_folder_is_reported_once_in_the_log_and_on_screen_and_the_game_goes_on(string how)
    {
        var blocker = Path.Combine(world.DataPath, "blocker");
        File.WriteAllText(blocker, "not a folder");
        var folder = how == "a file in place of the folder" ? blocker : Path.Combine(blocker, "Tidehaven");
        DataFolder.Override(folder);

        var prefs = world.AddSecurePrefs();
        var spare = new SceneObject("spare store").AddComponent<SecurePrefs>();
        world.Frame();

        var report = Assert.Single(world.Log.Errors);
        Assert.StartsWith($"Data folder {folder} cannot be written (", report);
        var notice = Assert.Single(world.Runtime.FindAll<StorageNotice>());
        Assert.Contains(folder, notice.label!.text);
        Assert.NotNull(notice.GetComponent<Canvas>());
        Assert.False(notice.GetComponent<GraphicRaycaster>()!.Enabled);

        // It stays across a scene change for its seconds, then goes.
        world.Runtime.ReplaceScenes("Harbour", -1);
        world.Frames((int)(StorageNotice.ShowSeconds * 60) - 10);
        Assert.True(notice.Exists());
        world.Frames(20);
        Assert.False(notice.Exists());

        // Saving fails in the log, never as a write that seemed to happen, and the values stay in play.
        prefs.set("coins", 5);
        prefs.saveData();
        Assert.Equal(5, prefs.getInt("coins"));
        Assert.DoesNotContain(world.Log.Infos, l => l.StartsWith("Write: ", StringComparison.Ordinal));
        Assert.Contains(world.Log.Errors, e => e.StartsWith("Preferences not saved", StringComparison.Ordinal));
        Assert.Single(world.Log.Errors, e => e.StartsWith("Data folder", StringComparison.Ordinal));
        GC.KeepAlive(spare);
    }

    [Fact]
    public void A_mirror_write_that_fails_is_logged_as_a_failure_and_not_as_a_write()
    {
        if (!File.Exists("/dev/full")) return;
        // A full disk: every write to this device fails with "no space left".
        File.CreateSymbolicLink(world.MirrorPath, "/dev/full");
        var prefs = world.AddSecurePrefs();
        prefs.set("coins", 5);

        prefs.saveData();

        Assert.Contains(world.Log.Errors, e => e.StartsWith($"Mirror file {world.DataPath}/data.dat could not be written", StringComparison.Ordinal));
        Assert.DoesNotContain(world.Log.Infos, l => l.StartsWith("Write: ", StringComparison.Ordinal));
        Assert.True(PreferencesStore.Open(world.Prefs.FilePath).HasKey(world.Prefs.Entries().Single().Key));
    }
}
