/*
 * Checks the object tree: how poses combine, how parents and sibling order change, how searches
 * walk it, and what outlives a scene replacement. Each test builds a small tree in its own
 * TestWorld, because new objects join the current runtime's active scene. Poses are compared
 * through Near, which allows for rounding.
 */
using System.Numerics;
using Tidehaven.Engine;

namespace Tidehaven.Engine.Tests.Core;

public class HierarchyTests
{
    static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void World_position_composes_parent_translation_rotation_and_scale()
    {
        using var w = new TestWorld();
        var parent = new SceneObject("p") { LocalPosition = new Vector3(10, 0, 0), LocalScale = new Vector3(2, 2, 2) };
        parent.LocalRotation = Rotations.Euler(0, 90, 0);
        var child = new SceneObject("c", parent) { LocalPosition = new Vector3(0, 0, 1) };
        // +z turned 90 degrees about y points along +x; scale 2 doubles it.
        Near(new Vector3(12, 0, 0), child.Position);

        // Setting the world position runs the parent's transform backwards. The offset (0, 0, 4)
        // turned back by 90 degrees is (-4, 0, 0), and halving for the scale gives (-2, 0, 0).
        child.Position = new Vector3(10, 0, 4);
        Near(new Vector3(-2, 0, 0), child.LocalPosition);
    }

    [Fact]
    public void SetParent_keeps_the_world_pose_or_the_local_one()
    {
        using var w = new TestWorld();
        var a = new SceneObject("a") { LocalPosition = new Vector3(5, 0, 5) };
        var o = new SceneObject("o") { LocalPosition = new Vector3(1, 2, 3) };
        // By default the world pose stays, so the local position becomes (1, 2, 3) - (5, 0, 5) =
        // (-4, 2, -2).
        o.SetParent(a);
        Near(new Vector3(1, 2, 3), o.Position);
        Near(new Vector3(-4, 2, -2), o.LocalPosition);

        var b = new SceneObject("b") { LocalPosition = new Vector3(100, 0, 0) };
        // Here the local position is kept and the object moves in the world: 100 - 4 = 96 on x.
        o.SetParent(b, worldPositionStays: false);
        Near(new Vector3(-4, 2, -2), o.LocalPosition);
        Near(new Vector3(96, 2, -2), o.Position);
    }

    [Fact]
    public void Sibling_order_can_be_set_first_and_last()
    {
        using var w = new TestWorld();
        var p = new SceneObject("p");
        var a = new SceneObject("a", p); var b = new SceneObject("b", p); var c = new SceneObject("c", p);
        c.SetAsFirstSibling();
        Assert.Equal(new[] { "c", "a", "b" }, p.Children.Select(x => x.Name));
        c.SetAsLastSibling();
        Assert.Equal(new[] { "a", "b", "c" }, p.Children.Select(x => x.Name));
        Assert.Equal(1, b.SiblingIndex);
        Assert.Same(b, p.FindChild("b"));
    }

    [Fact]
    public void A_parent_cannot_move_under_its_own_child()
    {
        using var w = new TestWorld();
        var p = new SceneObject("p");
        var c = new SceneObject("c", p);
        // Allowing this would make a loop in the tree, and a walk up the parents would not end.
        Assert.Throws<InvalidOperationException>(() => p.SetParent(c));
    }

    /// <summary>
    /// One interface, a base and a derived class, so searches can be made by each kind of type.
    /// </summary>
    interface IMarker { }
    class Base : Component, IMarker { }
    sealed class Derived : Base { }

    [Fact]
    public void Search_finds_base_types_in_hierarchy_order_with_or_without_inactive()
    {
        using var w = new TestWorld();
        var root = new SceneObject("root");
        var first = new SceneObject("first", root).AddComponent<Derived>();
        var hidden = new SceneObject("hidden", root, active: false).AddComponent<Base>();
        // Placed under first but created after hidden, so the expected order shows a depth-first
        // walk rather than creation order.
        var nested = new SceneObject("nested", first.Owner).AddComponent<Base>();
        var later = new SceneObject("later").AddComponent<Base>();

        Assert.Equal(new Base[] { first, nested, later }, w.Runtime.FindAll<Base>());
        Assert.Equal(new Base[] { first, nested, hidden, later }, w.Runtime.FindAll<Base>(includeInactive: true));
        Assert.Same(first, w.Runtime.FindFirst<IMarker>());
        // The search starts at nested's own object, whose component is a Base and not a Derived,
        // so it has to climb to first.
        Assert.Same(first, nested.GetComponentInParent<Derived>());
        Assert.Equal(new Base[] { first, nested }, root.GetComponentsInChildren<Base>());
        Assert.Same(hidden, root.FindChild("hidden")!.GetComponentInChildren<Base>(includeInactive: true));
        // The inactive object is where this search starts, and even so its component is skipped by
        // default.
        Assert.Null(root.FindChild("hidden")!.GetComponentInChildren<Base>());
    }

    [Fact]
    public void Search_by_tag_and_name_skips_inactive_objects()
    {
        using var w = new TestWorld();
        // Made before the live one with the same name and tag, so a search that failed to skip it
        // would likely return it first.
        new SceneObject("spawn", active: false) { Tag = "StartPos" };
        var live = new SceneObject("spawn") { Tag = "StartPos" };
        Assert.Same(live, w.Runtime.FindWithTag("StartPos"));
        Assert.Same(live, w.Runtime.Find("spawn"));
        var child = new SceneObject("leaf", live);
        // A slash walks from a parent to its child by name.
        Assert.Same(child, w.Runtime.Find("spawn/leaf"));
    }

    [Fact]
    public void Objects_kept_across_loads_survive_a_scene_replacement()
    {
        using var w = new TestWorld();
        var journal = new List<string>();
        var kept = new SceneObject("kept");
        w.Runtime.KeepAcrossLoads(kept);
        var lost = new SceneObject("lost", active: false);
        lost.AddComponent<Recorder>().journal = journal;
        lost.SetActive(true);
        journal.Clear();

        var next = w.Runtime.ReplaceScenes("Next", 1);
        // No frame is run here: the replacement itself carries out the destroy callbacks before it
        // returns.
        Assert.Equal(new[] { "r.disable", "r.destroy" }, journal);
        Assert.True(kept.Exists());
        Assert.False(lost.Exists());
        Assert.Same(next, w.Runtime.ActiveScene);
        // An object made without a parent joins the new active scene.
        Assert.Same(next, new SceneObject("fresh").Scene);
    }
}
