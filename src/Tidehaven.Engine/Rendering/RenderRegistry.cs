using System.Numerics;

namespace Tidehaven.Engine;

/// <summary>
/// The renderers and cameras that are enabled now, for the host to draw. Renderers whose box follows their
/// transform are filed in square buckets of the ground plane, so <see cref="CollectInView"/> visits only the
/// buckets a view covers; a move reaches the index through the transform's change hook, never by a scan of all.
/// Boxes that cover many buckets (tile layers) and renderers whose box changes every frame (particles, lines,
/// world text) are tested on every query instead.
/// </summary>
public sealed class RenderRegistry : FrameSystem
{
    internal enum Place : byte { None, Cells, Wide, Loose }

    /// <summary>Edge of one bucket in world units.</summary>
    public const float CellSize = 4f;
    // A box over more buckets than this is kept in the list tested on every query.
    const int WideCells = 64;
    /// <summary>
    /// A query also looks this far (world units) past the view, so a sprite renderer whose sprite or size was
    /// swapped for a bigger one without a move is still found and refiled.
    /// </summary>
    public const float SearchMargin = 2f;

    struct SortKey
    {
        public int Layer, Order, Sequence;
        public float Depth, Height;
    }

    sealed class ByKey : IComparer<SortKey>
    {
        public int Compare(SortKey a, SortKey b)
        {
            if (a.Layer != b.Layer) return a.Layer < b.Layer ? -1 : 1;
            if (a.Depth != b.Depth) return a.Depth < b.Depth ? -1 : 1;
            if (a.Order != b.Order) return a.Order < b.Order ? -1 : 1;
            int c = a.Height.CompareTo(b.Height);
            return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
        }
    }

    static readonly ByKey byKey = new();

    readonly List<Renderer> renderers = new();
    readonly List<Camera> cameras = new();
    readonly List<Camera> byDepth = new();
    readonly List<Camera> oneShots = new();
    readonly Dictionary<long, List<Renderer>> buckets = new();
    readonly Stack<List<Renderer>> spareBuckets = new();
    readonly List<Renderer> wide = new(), loose = new(), stale = new(), refile = new();
    readonly Action<SceneObject> onMoved;
    SortKey[] keys = new SortKey[256];
    Renderer[] items = new Renderer[256];
    string? lastLayerName;
    int lastLayerIndex;
    int sequence, stamp;

    public RenderRegistry() => onMoved = ObjectMoved;

    public override FramePhase Phase => FramePhase.PostLateUpdate;
    public override void Run() { }

    /// <summary>The enabled renderers, in no particular order.</summary>
    public IReadOnlyList<Renderer> Renderers => renderers;
    public IReadOnlyList<Camera> Cameras => cameras;

    /// <summary>Figures of the index, for tests and the drawing benchmark.</summary>
    public int FiledInBuckets { get; private set; }
    public int TestedEveryQuery => wide.Count + loose.Count;
    /// <summary>Renderers whose box the last query computed (candidates near the view plus the wide and loose ones).</summary>
    public int LastQueryCandidates { get; private set; }

    internal void Add(Renderer r)
    {
        if (r.registryIndex >= 0) return;
        r.registryIndex = renderers.Count;
        r.drawSequence = ++sequence;
        renderers.Add(r);
        File(r);
        if (r.place != Place.Loose)
        {
            r.Owner.WorldPoseChanged -= onMoved;
            r.Owner.WorldPoseChanged += onMoved;
        }
    }

    internal void Remove(Renderer r)
    {
        int i = r.registryIndex;
        if (i < 0 || i >= renderers.Count || !ReferenceEquals(renderers[i], r)) return;
        int last = renderers.Count - 1;
        if (i != last)
        {
            renderers[i] = renderers[last];
            renderers[i].registryIndex = i;
        }
        renderers.RemoveAt(last);
        r.registryIndex = -1;
        Unfile(r);
        if (r.boundsStale)
        {
            r.boundsStale = false;
            stale.Remove(r);
        }
        if (!HasFiledRenderer(r.Owner)) r.Owner.WorldPoseChanged -= onMoved;
    }

    internal void Add(Camera c) { if (!cameras.Contains(c)) cameras.Add(c); }
    internal void Remove(Camera c) => cameras.Remove(c);

    internal void MarkStale(Renderer r)
    {
        if (r.boundsStale || r.place == Place.Loose) return;
        r.boundsStale = true;
        stale.Add(r);
    }

    void ObjectMoved(SceneObject o)
    {
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Renderer { registryIndex: >= 0 } r) MarkStale(r);
    }

    static bool HasFiledRenderer(SceneObject o)
    {
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Renderer { registryIndex: >= 0, place: not Place.Loose }) return true;
        return false;
    }

    // --- the index -------------------------------------------------------------------------------------------

    static int CellOf(float v) => (int)MathF.Floor(v / CellSize);
    static long Key(int x, int z) => ((long)x << 32) | (uint)z;

    // Filing waits for the next query: code that adds a renderer usually sets its sprite just after.
    void File(Renderer r)
    {
        if (!r.FiledByPlace)
        {
            r.place = Place.Loose;
            loose.Add(r);
            return;
        }
        r.place = Place.None;
        MarkStale(r);
    }

    void FileAt(Renderer r, Bounds b)
    {
        r.filedBounds = b;
        var min = b.Min; var max = b.Max;
        int x0 = CellOf(min.X), z0 = CellOf(min.Z), x1 = CellOf(max.X), z1 = CellOf(max.Z);
        r.cellX0 = x0; r.cellZ0 = z0; r.cellX1 = x1; r.cellZ1 = z1;
        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > WideCells || !float.IsFinite(min.X + max.X + min.Z + max.Z))
        {
            r.place = Place.Wide;
            wide.Add(r);
            return;
        }
        r.place = Place.Cells;
        FiledInBuckets++;
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                long key = Key(x, z);
                if (!buckets.TryGetValue(key, out var bucket))
                {
                    bucket = spareBuckets.Count > 0 ? spareBuckets.Pop() : new List<Renderer>(4);
                    buckets.Add(key, bucket);
                }
                bucket.Add(r);
            }
    }

    void Unfile(Renderer r)
    {
        switch (r.place)
        {
            case Place.Loose: loose.Remove(r); break;
            case Place.Wide: wide.Remove(r); break;
            case Place.Cells:
                FiledInBuckets--;
                for (int z = r.cellZ0; z <= r.cellZ1; z++)
                    for (int x = r.cellX0; x <= r.cellX1; x++)
                    {
                        long key = Key(x, z);
                        if (!buckets.TryGetValue(key, out var bucket)) continue;
                        int i = bucket.IndexOf(r);
                        if (i < 0) continue;
                        bucket[i] = bucket[^1];
                        bucket.RemoveAt(bucket.Count - 1);
                        if (bucket.Count == 0)
                        {
                            buckets.Remove(key);
                            spareBuckets.Push(bucket);
                        }
                    }
                break;
        }
        r.place = Place.None;
    }

    void Refile(Renderer r, Bounds b)
    {
        if (r.place == Place.Cells)
        {
            var min = b.Min; var max = b.Max;
            if (CellOf(min.X) == r.cellX0 && CellOf(min.Z) == r.cellZ0 && CellOf(max.X) == r.cellX1 && CellOf(max.Z) == r.cellZ1)
            {
                r.filedBounds = b;
                return;
            }
        }
        Unfile(r);
        FileAt(r, b);
    }

    void RefileStale()
    {
        for (int i = 0; i < stale.Count; i++)
        {
            var r = stale[i];
            r.boundsStale = false;
            if (r.registryIndex < 0) continue;
            if (r.place == Place.None) FileAt(r, r.WorldBounds);
            else Refile(r, r.WorldBounds);
        }
        stale.Clear();
    }

    // --- queries ---------------------------------------------------------------------------------------------

    /// <summary>
    /// Replaces the list's contents with the enabled renderers that the culling mask lets through and whose world box
    /// meets the view, in draw order (sorting layer, order in layer, height y, registration). Allocates nothing once
    /// its buffers have grown.
    /// </summary>
    public void CollectInView(Bounds view, int cullingMask, List<Renderer> into)
    {
        into.Clear();
        RefileStale();
        stamp++;
        int candidates = 0;
        var min = view.Min; var max = view.Max;
        if (float.IsFinite(min.X + max.X + min.Z + max.Z))
        {
            int x0 = CellOf(min.X - SearchMargin), z0 = CellOf(min.Z - SearchMargin);
            int x1 = CellOf(max.X + SearchMargin), z1 = CellOf(max.Z + SearchMargin);
            if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) <= buckets.Count)
            {
                for (int z = z0; z <= z1; z++)
                    for (int x = x0; x <= x1; x++)
                        if (buckets.TryGetValue(Key(x, z), out var bucket)) Consider(bucket, view, cullingMask, into, ref candidates);
            }
            else
                foreach (var bucket in buckets.Values) Consider(bucket, view, cullingMask, into, ref candidates);
        }
        else
            foreach (var bucket in buckets.Values) Consider(bucket, view, cullingMask, into, ref candidates);
        Consider(wide, view, cullingMask, into, ref candidates);
        Consider(loose, view, cullingMask, into, ref candidates);
        LastQueryCandidates = candidates;

        // Boxes that changed without a move (a swapped sprite) are refiled once the buckets are no longer walked.
        for (int i = 0; i < refile.Count; i++) Refile(refile[i], refile[i].WorldBounds);
        refile.Clear();
        SortInDrawOrder(into);
    }

    void Consider(List<Renderer> list, Bounds view, int cullingMask, List<Renderer> into, ref int candidates)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (r.seenStamp == stamp) continue;
            r.seenStamp = stamp;
            if (!r.IsActiveAndEnabled || (cullingMask & (1 << r.Owner.Layer)) == 0) continue;
            candidates++;
            var b = r.WorldBounds;
            if (r.place == Place.Cells && !b.Equals(r.filedBounds)) refile.Add(r);
            if (view.Intersects(b)) into.Add(r);
        }
    }

    /// <summary>Enabled renderers in draw order: sorting layer, depth (in a depth-sorted layer), order in layer, height, then registration.</summary>
    public List<Renderer> InDrawOrder(int cullingMask = ~0)
    {
        var list = new List<Renderer>(renderers.Count);
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.IsActiveAndEnabled && (cullingMask & (1 << r.Owner.Layer)) != 0) list.Add(r);
        }
        SortInDrawOrder(list);
        return list;
    }

    void SortInDrawOrder(List<Renderer> list)
    {
        int n = list.Count;
        if (keys.Length < n)
        {
            int size = Math.Max(n, keys.Length * 2);
            keys = new SortKey[size];
            items = new Renderer[size];
        }
        lastLayerName = null;
        for (int i = 0; i < n; i++)
        {
            var r = list[i];
            int layer = LayerIndex(r.sortingLayerName);
            keys[i] = new SortKey { Layer = layer, Depth = SortingLayers.IsDepthSorted(layer) ? -DepthOf(r) : 0f, Order = r.sortingOrder, Height = r.Owner.Position.Y, Sequence = r.drawSequence };
            items[i] = r;
        }
        Array.Sort(keys, items, 0, n, byKey);
        for (int i = 0; i < n; i++) list[i] = items[i];
        Array.Clear(items, 0, n);
    }

    /// <summary>The z a renderer sorts by in a depth-sorted layer: its nearest <see cref="SortingGroup"/>'s, else its own.</summary>
    static float DepthOf(Renderer r)
    {
        for (var o = r.Owner; o is not null; o = o.Parent)
            if (o.GetComponent<SortingGroup>() is not null) return o.Position.Z;
        return r.Owner.Position.Z;
    }

    // Most renderers of a frame share a handful of layer names.
    int LayerIndex(string name)
    {
        if (!ReferenceEquals(name, lastLayerName))
        {
            lastLayerName = name;
            lastLayerIndex = SortingLayers.IndexOf(name);
        }
        return lastLayerIndex;
    }

    /// <summary>Cameras asked to draw once into their target (<see cref="Camera.Render"/>), enabled or not, oldest first.</summary>
    public IReadOnlyList<Camera> PendingRenders => oneShots;

    internal void RequestRender(Camera camera)
    {
        if (!oneShots.Contains(camera)) oneShots.Add(camera);
    }

    /// <summary>The host has drawn the one-shot renders (or, with no drawing, lets them go).</summary>
    public void ClearPendingRenders() => oneShots.Clear();

    /// <summary>Enabled cameras by depth, lowest first (equal depths in the order they were enabled). The list is reused.</summary>
    public IReadOnlyList<Camera> CamerasByDepth()
    {
        byDepth.Clear();
        for (int i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            if (!c.IsActiveAndEnabled) continue;
            int at = byDepth.Count;
            while (at > 0 && byDepth[at - 1].depth > c.depth) at--;
            byDepth.Insert(at, c);
        }
        return byDepth;
    }
}
