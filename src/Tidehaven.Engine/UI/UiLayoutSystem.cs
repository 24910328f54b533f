namespace Tidehaven.Engine;

/// <summary>
/// Rebuilds the enabled layout groups and size fitters after the late updates, parents before children, so that
/// sizes set by a parent are in place when a child arranges its own children. It runs in a frame in which
/// something in the UI changed, and once more after a run that moved anything, until a run changes nothing. A change
/// the UI system can place (a text a group reads, an element resized) lays out only the subtree from the topmost
/// group that reads it; any other runs them all. Groups outside every canvas, which the UI system does not watch,
/// run every frame.
/// </summary>
public sealed class UiLayoutSystem : FrameSystem
{
    readonly List<Component> members = new();
    readonly List<(SceneObject obj, int depth, int seq)> objects = new();
    readonly HashSet<SceneObject> seen = new();

    public override FramePhase Phase => FramePhase.PostLateUpdate;
    /// <summary>Before the cameras and anything else that reads final positions.</summary>
    public override int Order => -10;

    /// <summary>How many frames laid the UI out (for tests and benchmarks).</summary>
    public int Runs { get; private set; }

    internal void Add(Component c) { if (!members.Contains(c)) members.Add(c); }
    internal void Remove(Component c) => members.Remove(c);

    public override void Run()
    {
        var ui = Runtime.Current.System<UiSystem>();
        ui.Poll();
        ui.MarkFramePolled();
        if (members.Count == 0) { ui.LayoutScope.Clear(); return; }
        bool all = ui.LayoutDirty || ui.TreeStale;
        objects.Clear();
        seen.Clear();
        for (int i = 0; i < members.Count; i++)
        {
            var c = members[i];
            if (!c.IsActiveAndEnabled || seen.Contains(c.Owner)) continue;
            int walk = c is LayoutGroup g ? g.seenWalk : c is ContentSizeFitter f ? f.seenWalk : -1;
            if (!all && walk == ui.WalkId && !ui.InLayoutScope(c.Owner)) continue;
            seen.Add(c.Owner);
            int depth = 0;
            for (var o = c.Owner.Parent; o is not null; o = o.Parent) depth++;
            objects.Add((c.Owner, depth, objects.Count));
        }
        ui.LayoutScope.Clear();
        if (objects.Count == 0) return;
        Runs++;
        objects.Sort(static (a, b) => a.depth != b.depth ? a.depth.CompareTo(b.depth) : a.seq.CompareTo(b.seq));
        ui.LayoutDirty = false;
        for (int i = 0; i < objects.Count; i++) LayoutRebuilder.RebuildNode(objects[i].obj);
        // What the run moved shows up here; if it changed anything the next frame runs again to settle.
        ui.Poll();
    }

    public override void Shutdown() => members.Clear();
}

/// <summary>Rebuilds layouts on demand, for code that reads sizes in the same frame it changed the content.</summary>
public static class LayoutRebuilder
{
    /// <summary>Lays out the element and everything below it now, parents first.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform root)
    {
        foreach (var o in root.Owner.SelfAndDescendants().ToList())
            if (o.ActiveInHierarchy) RebuildNode(o);
    }

    internal static void RebuildNode(SceneObject obj)
    {
        foreach (var c in obj.components)
            if (c is ContentSizeFitter f && f.IsActiveAndEnabled)
                Runtime.Current.Guard(f, "layout", static x => ((ContentSizeFitter)x).Apply());
        foreach (var c in obj.components)
            if (c is LayoutGroup g && g.IsActiveAndEnabled)
                Runtime.Current.Guard(g, "layout", static x => ((LayoutGroup)x).Arrange());
    }
}
