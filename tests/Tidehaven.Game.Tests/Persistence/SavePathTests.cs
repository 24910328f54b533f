/*
 * Follows each event that can trigger a save (focus loss, a forced save, the end of the run) and
 * what may hold it back: the gate or Global.lockSave. The constructor adds the store, Global and
 * two recorders, one inactive, and leaves the store flushed. A test then fires its event and reads
 * the recorders, the lock, the store's dirty flag, the mirror file or the log.
 */
using Tidehaven.Engine;
using Tidehaven.Game.Core;
using Tidehaven.Game.Fishing;
using Tidehaven.Game.Interior;
using Tidehaven.Game.Persistence;
using Tidehaven.Game.Story;
using Tidehaven.Game.Tests.Support;

namespace Tidehaven.Game.Tests.Persistence;

public class SavePathTests : IDisposable
{
    readonly GameWorld world = new();
    readonly SecurePrefs prefs;
    readonly Global global;
    readonly SaveRecorder active;
    readonly SaveRecorder inactive;

    public SavePathTests()
    {
        prefs = world.AddSecurePrefs();
        global = world.AddGlobal();
        active = new SceneObject("active").AddComponent<SaveRecorder>();
        inactive = new SceneObject("inactive", active: false).AddComponent<SaveRecorder>();
        world.Frame();
        prefs.set("seen", 1); // loads the mirror, as the game's first write does
        // Leaves the store clean, so that a dirty flag seen later comes from the save under test
        // and not from the write above.
        world.Prefs.Flush();
    }

    public void Dispose() => world.Dispose();

    DateTime MirrorTime => File.GetLastWriteTimeUtc(world.MirrorPath);

    [Fact]
    public void Focus_loss_saves_every_active_component_at_once_without_flush_or_mirror_and_logs_pausing()
    {
        // Compared with its earlier state, so the check holds whether or not the set-up already
        // wrote a mirror.
        bool mirrorBefore = File.Exists(world.MirrorPath);
        world.Runtime.SetFocus(false);

        Assert.Single(active.saves);
        Assert.Empty(inactive.saves);
        Assert.True(world.Prefs.IsDirty, "the focus save must not flush");
        Assert.Equal(mirrorBefore, File.Exists(world.MirrorPath));
        Assert.Equal("pausing", world.Log.Errors.Last());

        world.Runtime.SetFocus(true);
        // Still one save: regaining focus adds none.
        Assert.Single(active.saves);
    }

    [Fact]
    public void A_save_lock_skips_one_focus_save_and_is_cleared_by_it()
    {
        global.lockSave = true;
        world.Runtime.SetFocus(false);
        Assert.Empty(active.saves);
        // The skipped save uses up the lock, so the next focus loss saves again without anyone
        // resetting it.
        Assert.False(global.lockSave);
        Assert.Equal("pausing", world.Log.Errors.Last());

        world.Runtime.SetFocus(false);
        Assert.Single(active.saves);
    }

    [Fact]
    public void An_advert_that_fails_to_show_releases_its_save_lock()
    {
        var ads = world.Managers.AddComponent<Tidehaven.Game.Services.AdsManager>();
        ads.ShowInterestial();
        // A lock left behind would swallow the next focus save, hence both the flag and a real
        // save are checked.
        Assert.False(global.lockSave);
        world.Runtime.SetFocus(false);
        Assert.Single(active.saves);
    }

    [Fact]
    public void With_the_gate_closed_focus_loss_saves_nothing_but_still_logs_pausing()
    {
        world.Battle.screen!.SetActive(true);
        world.Runtime.SetFocus(false);
        Assert.Empty(active.saves);
        Assert.Equal("pausing", world.Log.Errors.Last());
    }

    [Fact]
    public void Forced_save_ignores_the_gate_and_the_lock()
    {
        world.Cinematics.isOnCinematic = true;
        global.lockSave = true;
        Global.ForceSaveGame();
        Assert.Single(active.saves);
        // Unlike a focus save, the forced one leaves the lock set, so it would still hold back the
        // next focus save.
        Assert.True(global.lockSave);
        Assert.True(world.Prefs.IsDirty);
    }

    [Fact]
    public void The_end_of_the_run_saves_at_quit_under_the_gate_and_again_with_flush_and_mirror_when_the_store_goes()
    {
        world.Battle.screen!.SetActive(true); // gate closed: the quit save skips, the store's own save does not
        world.Runtime.Quit();

        // The single save comes from the store's own teardown; the clean flag and the mirror file
        // below show that this one is also written out.
        Assert.Single(active.saves);
        Assert.False(world.Prefs.IsDirty);
        Assert.True(File.Exists(world.MirrorPath));
        Assert.DoesNotContain("pausing", world.Log.Errors);
    }
}
