namespace Tidehaven.Engine;

/// <summary>
/// Rebuilds every enabled layout group and size fitter after the late updates, parents before children, so that
/// sizes set by a parent are in place when a child arranges its own children.
/// </summary>
public sealed class UiLayoutSystem : FrameSystem
{
    readonly List<Component> members = new();

    public override FramePhase Phase => FramePhase.PostLateUpdate;
    /// <summary>Before the cameras and anything else that reads final positions.</summary>
    public override int Order => -10;

    internal void Add(Component c) { if (!members.Contains(c)) members.Add(c); }
    internal void Remove(Component c) => members.Remove(c);

    public override void Run()
    {
        var objects = new List<(SceneObject obj, int depth, int seq)>();
        var seen = new HashSet<SceneObject>();
        foreach (var c in members.ToArray())
        {
            if (!c.IsActiveAndEnabled || !seen.Add(c.Owner)) continue;
            int depth = 0;
            for (var o = c.Owner.Parent; o is not null; o = o.Parent) depth++;
            objects.Add((c.Owner, depth, objects.Count));
        }
        objects.Sort(static (a, b) => a.depth != b.depth ? a.depth.CompareTo(b.depth) : a.seq.CompareTo(b.seq));
        foreach (var (obj, _, _) in objects) LayoutRebuilder.RebuildNode(obj);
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
        foreach (var c in obj.Components)
            if (c is ContentSizeFitter f && f.IsActiveAndEnabled)
                Runtime.Current.Guard(f, "layout", static x => ((ContentSizeFitter)x).Apply());
        foreach (var c in obj.Components)
            if (c is LayoutGroup g && g.IsActiveAndEnabled)
                Runtime.Current.Guard(g, "layout", static x => ((LayoutGroup)x).Arrange());
    }
}
