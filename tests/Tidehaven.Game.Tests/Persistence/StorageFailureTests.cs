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
    public void A_save_that_fails_during_play_shows_the_notice_once_a_stretch_and_the_next_good_save_writes_the_whole_session()
    {
        var prefs = world.AddSecurePrefs();
        world.Frame();
        int Notices() => world.Runtime.FindAll<StorageNotice>().Count;
        Assert.Equal(0, Notices());
        // A folder where the store's temporary file goes: every write of the store fails, as on a full disk.
        var blocker = world.Prefs.FilePath + ".tmp";

        prefs.set("coins", 5);
        Directory.CreateDirectory(blocker);
        prefs.saveData();
        var notice = Assert.Single(world.Runtime.FindAll<StorageNotice>());
        Assert.StartsWith($"Cannot write to {world.DataPath}", notice.label!.text);
        Assert.Contains(world.Log.Errors, e => e.StartsWith("Preferences not saved", StringComparison.Ordinal));

        // Still failing, through the autosave too: the same stretch of failures, no second notice.
        prefs.set("coins", 6);
        prefs.saveNow();
        for (int i = 0; i < 2000 && prefs.isAutoSaving; i++)
        {
            world.Frame();
            Thread.Sleep(1);
        }
        prefs.saveData();
        Assert.Equal(1, Notices());
        Assert.False(File.Exists(world.Prefs.FilePath));

        Directory.Delete(blocker);
        prefs.saveData();
        Assert.Equal(StoredFile.Scramble("6"), PreferencesStore.Open(world.Prefs.FilePath).GetString(StoredFile.Scramble("coinsC")));

        Directory.CreateDirectory(blocker);
        prefs.set("coins", 7);
        prefs.saveData();
        Assert.Equal(2, Notices());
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
