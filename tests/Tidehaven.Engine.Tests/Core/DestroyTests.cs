/*
 * Covers what destruction does at once and what waits until the end of the frame. The tests
 * destroy an object or a component, check how references and searches see it, then run frames on a
 * TestWorld and check the callbacks in a Recorder's journal. Holder keeps references in a static,
 * a field and a list, so that each kind is read after the destroy.
 */
using Tidehaven.Engine;

namespace Tidehaven.Engine.Tests.Core;

public class DestroyTests
{
    sealed class Holder : Component
    {
        public static Holder? instance;
        public SceneObject? target;
        public List<Component?> list = new();
    }

    [Fact]
    public void Destroyed_object_reads_as_absent_at_once_and_its_callbacks_run_at_the_end_of_the_frame()
    {
        using var w = new TestWorld();
        var journal = new List<string>();
        var o = new SceneObject("o", active: false);
        var r = o.AddComponent<Recorder>();
        r.journal = journal;
        o.SetActive(true);
        var holder = new SceneObject("h").AddComponent<Holder>();
        holder.target = o;
        holder.list.Add(r);
        Holder.instance = holder;
        w.Frame(0.01f);
        // Drops the creation and first frame entries, leaving the journal to show destruction
        // alone.
        journal.Clear();

        EngineObject.Destroy(o);
        Assert.False(holder.target.Exists());
        Assert.False(holder.list[0].Exists());
        Assert.Null(r.OrNull());
        Assert.Empty(journal);
        Assert.Null(w.Runtime.Find("o"));

        EngineObject.Destroy(o); // twice is harmless
        w.Frame(0.01f);
        // One pair of entries, although Destroy was called twice.
        Assert.Equal(new[] { "r.disable", "r.destroy" }, journal);
        Assert.DoesNotContain(o, w.Runtime.ActiveScene.RootObjects);

        EngineObject.Destroy(Holder.instance);
        Assert.False(Holder.instance.Exists());
        // The static outlives this test's world, so it is cleared by hand.
        Holder.instance = null;
    }

    [Fact]
    public void Destroying_a_component_leaves_its_object()
    {
        using var w = new TestWorld();
        var o = new SceneObject("o");
        var r = o.AddComponent<Recorder>();
        EngineObject.Destroy(r);
        // The lookup misses the component before the frame ends; the Components list is checked
        // after it.
        Assert.Null(o.GetComponent<Recorder>());
        w.Frame();
        Assert.True(o.Exists());
        Assert.Empty(o.Components);
    }

    [Fact]
    public void Delayed_destroy_waits_for_scaled_time()
    {
        using var w = new TestWorld();
        var o = new SceneObject("o");
        EngineObject.Destroy(o, 0.5f);
        // Twenty frames make 0.4 s, short of the 0.5 s delay; six more make 0.52 s.
        w.Frames(20, 0.02f);
        Assert.True(o.Exists());
        w.Frames(6, 0.02f);
        Assert.False(o.Exists());
    }

    [Fact]
    public void Component_never_created_gets_no_destroy_callback()
    {
        using var w = new TestWorld();
        var journal = new List<string>();
        var o = new SceneObject("o", active: false);
        // The object is never activated, so the component has had no create callback for a destroy
        // to match.
        o.AddComponent<Recorder>().journal = journal;
        EngineObject.Destroy(o);
        w.Frame();
        Assert.Empty(journal);
    }
}
