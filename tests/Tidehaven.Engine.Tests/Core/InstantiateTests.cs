/*
 * Checks what SceneObject.Instantiate copies, what it shares and when the copy's callbacks run.
 * The first test fills a Spawner on a detached template with references inside and outside the
 * tree, makes two copies and compares them with the template and each other. The second copies a
 * live object and uses CreationCounter's static journal to see which object's callbacks ran.
 */
using System.Numerics;
using Tidehaven.Engine;

namespace Tidehaven.Engine.Tests.Core;

public class InstantiateTests
{
    [Serializable]
    public sealed class Stats { public int level = 1; public List<float> marks = new(); }

    public sealed class Spawner : Component
    {
        public SceneObject? partner;
        public Spawner? sibling;
        public SceneObject? outside;
        public List<SceneObject> parts = new();
        public Stats stats = new();
        /// <summary>
        /// Private, so it is copied because of the attribute.
        /// </summary>
        [Serialized] int secret;
        public int runtimeCounter; // public: copied like authored data
        public int awakeSeenSecret = -1;
        public int Secret { get => secret; set => secret = value; }
        /// <summary>
        /// Keeps the value of secret at creation; -1 means the callback has not run.
        /// </summary>
        protected override void OnCreate() => awakeSeenSecret = secret;
    }

    [Fact]
    public void A_copy_gets_its_own_tree_with_internal_references_remapped_and_clone_names()
    {
        using var w = new TestWorld();
        var outside = new SceneObject("outside");
        var template = SceneObject.CreateDetached("Boat");
        var part = new SceneObject("Sail", active: true);
        // Moved before its Spawner is added below, so that component never exists on a live object
        // and gets no create callback.
        part.SetParent(template, false);
        var s = template.AddComponent<Spawner>();
        s.partner = part;
        s.sibling = part.AddComponent<Spawner>();
        s.outside = outside;
        s.parts.Add(part);
        s.stats.level = 3;
        s.Secret = 7;

        Assert.Equal(-1, s.awakeSeenSecret); // templates never run callbacks

        var a = SceneObject.Instantiate(template, new Vector3(1, 0, 2), Quaternion.Identity);
        var b = SceneObject.Instantiate(template);
        var sa = a.GetComponent<Spawner>()!;
        var sb = b.GetComponent<Spawner>()!;

        Assert.Equal("Boat(Clone)", a.Name);
        Assert.Equal("Sail", a.GetChild(0).Name);
        // References to objects or components within the template point to their counterparts in
        // the copy, including those in lists; outside is not part of the tree and stays as it was.
        Assert.Same(a.GetChild(0), sa.partner);
        Assert.Same(a.GetChild(0).GetComponent<Spawner>(), sa.sibling);
        Assert.Same(outside, sa.outside);
        Assert.Same(a.GetChild(0), sa.parts[0]);
        Assert.Equal(7, sa.awakeSeenSecret); // fields are set before creation runs
        Assert.Equal(new Vector3(1, 0, 2), a.Position);

        sa.stats.level = 9;
        sa.stats.marks.Add(1);
        // Still the template's 3 after the other copy was set to 9, so each copy has its own Stats
        // and its own list inside it.
        Assert.Equal(3, sb.stats.level);
        Assert.Empty(sb.stats.marks);
        Assert.NotSame(sa.parts, sb.parts);
    }

    sealed class CreationCounter : Component
    {
        /// <summary>
        /// Static so that original and copy write to one list; an instance list would be copied
        /// along with the component.
        /// </summary>
        public static List<string> journal = new();
        protected override void OnCreate() => journal.Add(Owner.Name + ".create");
        protected override void OnEnable() => journal.Add(Owner.Name + ".enable");
    }

    [Fact]
    public void Copying_a_live_object_under_a_parent_runs_creation_for_the_copy_only()
    {
        using var w = new TestWorld();
        CreationCounter.journal.Clear();
        var original = new SceneObject("orig");
        original.AddComponent<CreationCounter>();
        // Drops the original's own create and enable entries, so what remains belongs to the copy.
        CreationCounter.journal.Clear();

        var parent = new SceneObject("parent");
        var copy = SceneObject.Instantiate(original, parent);
        Assert.Same(parent, copy.Parent);
        Assert.Equal(new[] { "orig(Clone).create", "orig(Clone).enable" }, CreationCounter.journal);
    }
}
