/*
 * Pins down the order and conditions of component callbacks, from creation through updates to
 * quit. Most tests attach a Recorder through Add to an inactive object, activate it, run frames on
 * a TestWorld and compare the journal with an exact list. The journal is often cleared midway so
 * that a list covers just the step under test. Census and Thrower stand in where a journal is not
 * enough: one counts components during destruction, the other throws.
 */
using Tidehaven.Engine;

namespace Tidehaven.Engine.Tests.Core;

public class LifecycleTests
{
    // Fixed steps have their own test; the order tests leave them out.
    static string[] NoFixed(List<string> journal) => journal.Where(j => !j.EndsWith(".fixed")).ToArray();

    /// <summary>
    /// Callers pass an object that is inactive in the tree, because the journal and label are set
    /// after AddComponent; on an active object the create callback would have run before them.
    /// </summary>
    static Recorder Add(SceneObject o, List<string> journal, string label)
    {
        var r = o.AddComponent<Recorder>();
        r.journal = journal;
        r.label = label;
        return r;
    }

    [Fact]
    public void Object_created_inactive_is_created_only_when_first_activated()
    {
        using var w = new TestWorld();
        var journal = new List<string>();
        var o = new SceneObject("o", active: false);
        Add(o, journal, "a");
        w.Frames(2);
        Assert.Empty(journal);

        o.SetActive(true);
        Assert.Equal(new[] { "a.create", "a.enable" }, journal);
        w.Frame();
        Assert.Equal(new[] { "a.create", "a.enable", "a.start", "a.update", "a.late" }, NoFixed(journal));
    }

    [Fact]
    public void Start_runs_before_the_first_update_and_late_after_all_updates()
    {
        using var w = new TestWorld();
        var journal = new List<string>();
        // Both children wake through one inactive parent, so they start in the same frame and
        // their order can be compared.
        var inactive = new SceneObject("holder", active: false);
        Add(new SceneObject("a", inactive), journal, "a");
        Add(new SceneObject("b", inactive), journal, "b");
        inactive.SetActive(true);
        journal.Clear();

        w.Frame(0.01f); // shorter than a fixed step: no fixed update
        Assert.Equal(new[] { "a.start", "b.start", "a.update", "b.update", "a.late", "b.late" }, journal);
    }

    [Fact]
    public void Deactivating_an_ancestor_disables_and_reactivating_enables_without_a_second_create_or_start()
    {
        using var w = new TestWorld();
        var journal = new List<string>();
        var root = new SceneObject("root", active: false);
        var child = new SceneObject("child", root);
        Add(child, journal, "c");
        root.SetActive(true);
        w.Frame();
        journal.Clear();

        root.SetActive(false);
        Assert.Equal(new[] { "c.disable" }, journal);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        // A frame while the root is off adds nothing, so updates stop along with the disable.
        w.Frame();
        Assert.Equal(new[] { "c.disable" }, journal);

        root.SetActive(true);
        w.Frame(0.01f);
        // Create and start are missing from the list because they ran during the first activation.
        Assert.Equal(new[] { "c.disable", "c.enable", "c.update", "c.late" }, NoFixed(journal));
    }

    [Fact]
    public void Moving_under_an_inactive_parent_disables()
    {
        using var w = new TestWorld();
        var journal = new List<string>();
        var off = new SceneObject("off", active: false);
        var o = new SceneObject("o", active: false);
        Add(o, journal, "o");
        o.SetActive(true);
        journal.Clear();

        // No frame runs in between: changing the parent fires the callbacks directly.
        o.SetParent(off);
        Assert.Equal(new[] { "o.disable" }, journal);
        o.SetParent(null);
        Assert.Equal(new[] { "o.disable", "o.enable" }, journal);
    }

    [Fact]
    public void Disabled_component_is_created_but_neither_enabled_nor_started()
    {
        using var w = new TestWorld();
        var journal = new List<string>();
        var o = new SceneObject("o", active: false);
        var r = Add(o, journal, "r");
        // Switched off before activation, so that create runs while enable and start are held back
        // until the flag is set.
        r.Enabled = false;
        o.SetActive(true);
        w.Frame();
        Assert.Equal(new[] { "r.create" }, journal);

        r.Enabled = true;
        w.Frame(0.01f);
        Assert.Equal(new[] { "r.create", "r.enable", "r.start", "r.update", "r.late" }, NoFixed(journal));
    }

    /// <summary>
    /// The counts fit a step of 0.02 s: 0.1 s holds five steps, while at half speed 0.05 s holds
    /// two with 0.01 s left over. A scale of 0 gives no steps at all.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.1f, 5)]
    [InlineData(0f, 0.1f, 0)]
    [InlineData(0.5f, 0.1f, 2)]
    public void Fixed_update_follows_scaled_time_on_a_fixed_step(float scale, float dt, int expected)
    {
        using var w = new TestWorld();
        var journal = new List<string>();
        var o = new SceneObject("o", active: false);
        Add(o, journal, "r");
        o.SetActive(true);
        Time.TimeScale = scale;
        w.Frame(dt);
        Assert.Equal(expected, journal.Count(j => j == "r.fixed"));
    }

    [Fact]
    public void Focus_and_quit_reach_components_and_quit_comes_before_destruction()
    {
        var w = new TestWorld();
        var journal = new List<string>();
        var o = new SceneObject("o", active: false);
        Add(o, journal, "r");
        // Kept objects survive scene replacement, so this shows that quitting destroys them as
        // well.
        w.Runtime.KeepAcrossLoads(o);
        o.SetActive(true);
        w.Frame(0.01f);
        journal.Clear();

        w.Runtime.SetFocus(false);
        w.Runtime.Quit();
        Assert.Equal(new[] { "r.blur", "r.quit", "r.disable", "r.destroy" }, journal);
        w.Dispose();
    }

    sealed class Census : Component
    {
        public static int seenAtDestroy = -1;
        /// <summary>
        /// Each destroy overwrites the count, so the final value comes from the last one to run. A
        /// result of 2 means that even then both components could be found.
        /// </summary>
        protected override void OnDestroy() => seenAtDestroy = Runtime.Current.FindAll<Census>().Count;
    }

    [Fact]
    public void At_quit_destroy_callbacks_still_find_the_other_components()
    {
        var w = new TestWorld();
        new SceneObject("a").AddComponent<Census>();
        var kept = new SceneObject("b");
        kept.AddComponent<Census>();
        w.Runtime.KeepAcrossLoads(kept);
        w.Runtime.Quit();
        Assert.Equal(2, Census.seenAtDestroy);
        Assert.False(kept.Exists());
        w.Dispose();
    }

    sealed class Thrower : Component
    {
        public int updates;
        protected override void OnUpdate()
        {
            // Counted before the throw, so the total shows how often the callback was entered.
            updates++;
            throw new InvalidOperationException("boom");
        }
    }

    [Fact]
    public void An_exception_in_one_callback_is_logged_with_the_object_name_and_stops_only_that_call()
    {
        using var w = new TestWorld();
        var journal = new List<string>();
        var bad = new SceneObject("Broken").AddComponent<Thrower>();
        var good = new SceneObject("good", active: false);
        Add(good, journal, "g");
        good.SetActive(true);
        w.Frame(0.01f);
        w.Frame(0.01f);

        // Two updates in two frames: a component that throws is still called in the next frame.
        Assert.Equal(2, bad.updates);
        Assert.Equal(2, journal.Count(j => j == "g.update"));
        // Both frames log the same text, so Distinct leaves one entry. Only its first line is
        // compared, as the lines after it are not part of the message under test.
        var error = Assert.Single(w.Log.Errors.Distinct().Select(e => e.Split('\n')[0]));
        Assert.Equal("Exception in OnUpdate of 'Broken' (Thrower): InvalidOperationException: boom", error);
    }
}
