using System.Numerics;

namespace Tidehaven.Engine;

/// <summary>
/// The walkable area of a map: a grid of square nodes (<see cref="subdivisions"/> per cell edge) over the cells of
/// the walkable layers, minus the cells of the blocking layers and the footprints of enabled
/// <see cref="NavObstacle"/>s (grown by <see cref="agentRadius"/>). Paths are found with A* over the eight
/// neighbours (no cutting past blocked corners) and then pulled straight where the line stays walkable.
/// The bake is made on first use and patched before the next query when layer cells or obstacles change: each
/// obstacle hears its object move, and only the nodes it left and entered are patched.
/// </summary>
public sealed class NavGrid : Component
{
    public List<Tilemap> walkableLayers = new();
    public List<Tilemap> blockingLayers = new();
    public int subdivisions = 1;
    public float agentRadius;
    /// <summary>How far from the walkable area a start point may lie and still be snapped onto it.</summary>
    public float maxStartSnap = 3f;
    /// <summary>
    /// Weight of the distance estimate in the search. 1 finds the shortest path; more searches far fewer nodes
    /// among scattered obstacles, for a path at most that factor longer (in practice about 1% at 1.5).
    /// </summary>
    public float heuristicWeight = 1.5f;

    float x0, z0, h = 1f;
    int width, height;
    bool[] walkable = Array.Empty<bool>();
    // Per node: on a walkable layer and off every blocking one; and how many obstacles cover it.
    bool[] ground = Array.Empty<bool>();
    int[] cover = Array.Empty<int>();
    int[] component = Array.Empty<int>();
    // Per node, one bit per allowed step in the order of StepI/StepJ, so the search does no neighbour tests.
    byte[] moves = Array.Empty<byte>();
    static readonly int[] StepI = { -1, 0, 1, -1, 1, -1, 0, 1 };
    static readonly int[] StepJ = { -1, -1, -1, 0, 0, 1, 1, 1 };
    bool baked, fullBakeNeeded;
    Rect? dirty;
    readonly List<(Tilemap map, Action<Tilemap, BoundsInt> handler)> subscriptions = new();
    // Each carved obstacle's pose and the nodes it covers (first and last column and row, inclusive).
    readonly Dictionary<NavObstacle, (Matrix4x4 pose, NodeRect nodes)> carved = new();
    readonly HashSet<NavObstacle> changedObstacles = new();
    bool recheckObstacles;
    // Nodes whose walkable flag changed since the last labelling; empty when i0 > i1.
    int touchedI0 = int.MaxValue, touchedJ0 = int.MaxValue, touchedI1 = int.MinValue, touchedJ1 = int.MinValue;
    readonly Queue<int> labelQueue = new();
    // Region labelling inside a window around a patch: the highest label given, and scratch reused between patches.
    int labelCount;
    int[] windowStamp = Array.Empty<int>();
    int windowStampValue;
    readonly List<int> windowNodes = new();
    readonly List<(int first, int end, int ringLabel)> windowParts = new();
    readonly Dictionary<int, int> ringOwner = new();
    readonly Stack<int> windowStack = new();

    // A* scratch, reused between queries.
    float[] gScore = Array.Empty<float>();
    int[] cameFrom = Array.Empty<int>(), openStamp = Array.Empty<int>(), closedStamp = Array.Empty<int>();
    int searchStamp;
    readonly NodeHeap open = new();
    float weight = 1f;
    readonly List<int> nodePath = new();

    /// <summary>Bumped by every bake and patch, so agents know to find their path again.</summary>
    public int Version { get; private set; }

    public int Width => width;
    public int Height => height;
    public float NodeSize => h;

    internal override void EngineEnable()
    {
        NavRegistry.Instance.Add(this);
        Subscribe();
        // Obstacles that moved while the grid was off were not heard.
        recheckObstacles = true;
    }

    /// <summary>Called by the registry when an obstacle appeared, went, or its object moved.</summary>
    internal void NoteObstacle(NavObstacle o)
    {
        if (baked) changedObstacles.Add(o);
    }

    internal override void EngineDisable()
    {
        NavRegistry.Instance.Remove(this);
        Unsubscribe();
    }

    // Layers may be assigned after the grid was enabled; each full bake listens to the current lists.
    void Subscribe()
    {
        Unsubscribe();
        if (!IsActiveAndEnabled) return;
        foreach (var layer in walkableLayers.Concat(blockingLayers))
        {
            if (layer is null) continue;
            Action<Tilemap, BoundsInt> handler = OnCellsChanged;
            layer.CellsChanged += handler;
            subscriptions.Add((layer, handler));
        }
    }

    void Unsubscribe()
    {
        foreach (var (map, handler) in subscriptions) map.CellsChanged -= handler;
        subscriptions.Clear();
    }

    void OnCellsChanged(Tilemap map, BoundsInt cells)
    {
        if (!baked) return;
        var lo = map.CellToWorld(cells.Min);
        var hi = map.CellToWorld(cells.Max - new Vector3Int(1, 1, 1));
        var r = Rect.FromMinMax(lo.X - 0.5f, lo.Z - 0.5f, hi.X + 0.5f, hi.Z + 0.5f);
        if (r.XMin < x0 || r.YMin < z0 || r.XMax > x0 + width * h || r.YMax > z0 + height * h) fullBakeNeeded = true;
        else dirty = dirty is { } d ? Rect.FromMinMax(Math.Min(d.XMin, r.XMin), Math.Min(d.YMin, r.YMin), Math.Max(d.XMax, r.XMax), Math.Max(d.YMax, r.YMax)) : r;
    }

    // --- baking ----------------------------------------------------------------------------------------------

    /// <summary>Builds the walkable area from scratch.</summary>
    public void Bake()
    {
        Subscribe();
        baked = true;
        fullBakeNeeded = false;
        dirty = null;
        h = 1f / Math.Max(1, subdivisions);
        bool any = false;
        float minX = 0, minZ = 0, maxX = 0, maxZ = 0;
        foreach (var layer in walkableLayers)
        {
            if (layer is null || layer.TileCount == 0) continue;
            var b = layer.CellBounds;
            var lo = layer.CellToWorld(b.Min);
            var hi = layer.CellToWorld(b.Max - new Vector3Int(1, 1, 1));
            if (!any) { minX = lo.X; minZ = lo.Z; maxX = hi.X; maxZ = hi.Z; any = true; }
            else { minX = MathF.Min(minX, lo.X); minZ = MathF.Min(minZ, lo.Z); maxX = MathF.Max(maxX, hi.X); maxZ = MathF.Max(maxZ, hi.Z); }
        }
        changedObstacles.Clear();
        recheckObstacles = false;
        carved.Clear();
        if (!any) { width = height = 0; walkable = Array.Empty<bool>(); component = Array.Empty<int>(); Version++; return; }

        x0 = minX - 0.5f;
        z0 = minZ - 0.5f;
        width = (int)MathF.Round((maxX - minX + 1f) / h);
        height = (int)MathF.Round((maxZ - minZ + 1f) / h);
        int n = width * height;
        walkable = new bool[n];
        ground = new bool[n];
        cover = new int[n];
        component = new int[n];
        moves = new byte[n];
        gScore = new float[n];
        cameFrom = new int[n];
        openStamp = new int[n];
        closedStamp = new int[n];
        searchStamp = 0;
        RebuildGround(0, 0, width - 1, height - 1);
        foreach (var o in NavRegistry.Instance.Obstacles) Carve(o);
        UpdateMoves(0, 0, width - 1, height - 1);
        Label();
        ClearTouched();
    }

    /// <summary>Rebuilds the nodes inside a world x-z rectangle (x = world x, y = world z) after the map changed there.</summary>
    public void Rebake(Rect worldXZ)
    {
        if (!baked || fullBakeNeeded) { Bake(); return; }
        int i0 = Math.Max(0, (int)MathF.Floor((worldXZ.XMin - x0) / h)), j0 = Math.Max(0, (int)MathF.Floor((worldXZ.YMin - z0) / h));
        int i1 = Math.Min(width - 1, (int)MathF.Floor((worldXZ.XMax - x0) / h)), j1 = Math.Min(height - 1, (int)MathF.Floor((worldXZ.YMax - z0) / h));
        if (i0 > i1 || j0 > j1) return;
        RebuildGround(i0, j0, i1, j1);
        Relabel();
    }

    void RebuildGround(int i0, int j0, int i1, int j1)
    {
        var walk = Origins(walkableLayers);
        var block = Origins(blockingLayers);
        for (int j = j0; j <= j1; j++)
        {
            float cz = z0 + (j + 0.5f) * h;
            for (int i = i0; i <= i1; i++)
            {
                float cx = x0 + (i + 0.5f) * h;
                int n = j * width + i;
                ground[n] = OnAny(walk, cx, cz) && !OnAny(block, cx, cz);
                walkable[n] = ground[n] && cover[n] == 0;
            }
        }
        Touch(i0, j0, i1, j1);
    }

    static List<(Tilemap map, Vector3 origin)> Origins(List<Tilemap> layers)
    {
        var list = new List<(Tilemap, Vector3)>(layers.Count);
        foreach (var l in layers) if (l is not null && l.IsAlive) list.Add((l, l.Owner.Position));
        return list;
    }

    static bool OnAny(List<(Tilemap map, Vector3 origin)> layers, float x, float z)
    {
        foreach (var (map, o) in layers)
            if (map.HasTile(new Vector3Int((int)Math.Round((double)x - o.X), (int)Math.Round((double)z - o.Z), 0))) return true;
        return false;
    }

    /// <summary>Covers the nodes under an obstacle's footprint and remembers what it saw.</summary>
    void Carve(NavObstacle o)
    {
        var f = o.Footprint;
        var nodes = Covered(f);
        carved[o] = (o.Owner.WorldMatrix, nodes);
        AddCover(nodes, 1);
    }

    /// <summary>The nodes whose centres lie strictly inside the footprint grown by the agent radius.</summary>
    NodeRect Covered(Rect footprint)
    {
        float r = agentRadius;
        float xa = footprint.XMin - r, xb = footprint.XMax + r, za = footprint.YMin - r, zb = footprint.YMax + r;
        var none = new NodeRect(0, 0, -1, -1);
        if (xa >= xb || za >= zb) return none;
        int i0 = Math.Max(0, (int)MathF.Floor((xa - x0) / h - 0.5f)), i1 = Math.Min(width - 1, (int)MathF.Ceiling((xb - x0) / h - 0.5f));
        int j0 = Math.Max(0, (int)MathF.Floor((za - z0) / h - 0.5f)), j1 = Math.Min(height - 1, (int)MathF.Ceiling((zb - z0) / h - 0.5f));
        while (i0 <= i1 && !(x0 + (i0 + 0.5f) * h > xa)) i0++;
        while (i1 >= i0 && !(x0 + (i1 + 0.5f) * h < xb)) i1--;
        while (j0 <= j1 && !(z0 + (j0 + 0.5f) * h > za)) j0++;
        while (j1 >= j0 && !(z0 + (j1 + 0.5f) * h < zb)) j1--;
        return i0 > i1 || j0 > j1 ? none : new NodeRect(i0, j0, i1, j1);
    }

    void AddCover(NodeRect r, int delta)
    {
        if (r.I0 > r.I1 || r.J0 > r.J1) return;
        for (int j = r.J0; j <= r.J1; j++)
            for (int i = r.I0; i <= r.I1; i++)
            {
                int n = j * width + i;
                cover[n] += delta;
                walkable[n] = ground[n] && cover[n] == 0;
            }
        Touch(r.I0, r.J0, r.I1, r.J1);
    }

    /// <summary>Re-reads one obstacle: carves it where it is now and frees the nodes it covered before.</summary>
    void Patch(NavObstacle o)
    {
        bool known = carved.TryGetValue(o, out var old);
        if (!o.registered || !o.IsAlive)
        {
            if (!known) return;
            carved.Remove(o);
            AddCover(old.nodes, -1);
            Relabel();
            return;
        }
        // Reading the pose re-arms the object's move notification.
        var pose = o.Owner.WorldMatrix;
        if (known && old.pose == pose) return;
        var f = o.Footprint;
        var nodes = Covered(f);
        carved[o] = (pose, nodes);
        if (known && old.nodes == nodes) return;
        // One rectangle at a time, so each labelling patch sees the rest of the grid as its labels describe it.
        if (known)
        {
            AddCover(old.nodes, -1);
            Relabel();
        }
        AddCover(nodes, 1);
        Relabel();
    }

    void Touch(int i0, int j0, int i1, int j1)
    {
        touchedI0 = Math.Min(touchedI0, i0); touchedJ0 = Math.Min(touchedJ0, j0);
        touchedI1 = Math.Max(touchedI1, i1); touchedJ1 = Math.Max(touchedJ1, j1);
    }

    void ClearTouched()
    {
        touchedI0 = touchedJ0 = int.MaxValue;
        touchedI1 = touchedJ1 = int.MinValue;
    }

    /// <summary>After nodes changed: the steps next to them, then the regions again.</summary>
    void Relabel()
    {
        if (touchedI0 > touchedI1) return;
        int ti0 = touchedI0, tj0 = touchedJ0, ti1 = touchedI1, tj1 = touchedJ1;
        ClearTouched();
        UpdateMoves(Math.Max(0, ti0 - 1), Math.Max(0, tj0 - 1), Math.Min(width - 1, ti1 + 1), Math.Min(height - 1, tj1 + 1));
        int wi0 = Math.Max(0, ti0 - 2), wj0 = Math.Max(0, tj0 - 2), wi1 = Math.Min(width - 1, ti1 + 2), wj1 = Math.Min(height - 1, tj1 + 2);
        if ((long)(wi1 - wi0 + 1) * (wj1 - wj0 + 1) * 4 > walkable.Length || !RelabelWindow(ti0, tj0, ti1, tj1, wi0, wj0, wi1, wj1)) Label();
        else Version++;
    }

    /// <summary>
    /// Numbers the regions again inside a window two nodes around the changed ones, keeping the labels outside.
    /// The window's outer ring did not change; each part of the window that reaches the ring takes the label its
    /// ring nodes had, and a part that reaches none is a new region. When one part meets two labels (regions
    /// merged) or one label is met by two parts (a region may have split), this gives up and the caller labels
    /// the whole grid.
    /// </summary>
    bool RelabelWindow(int ti0, int tj0, int ti1, int tj1, int wi0, int wj0, int wi1, int wj1)
    {
        if (windowStamp.Length != walkable.Length) { windowStamp = new int[walkable.Length]; windowStampValue = 0; }
        if (++windowStampValue == int.MaxValue) { Array.Clear(windowStamp); windowStampValue = 1; }
        int stamp = windowStampValue;
        // Ring sides are only those the grid's edge did not cut off: nodes there are two away from any change.
        bool left = ti0 - 2 >= 0, bottom = tj0 - 2 >= 0, right = ti1 + 2 < width, top = tj1 + 2 < height;
        windowNodes.Clear();
        windowParts.Clear();
        ringOwner.Clear();
        var stack = windowStack;
        for (int j = wj0; j <= wj1; j++)
            for (int i = wi0; i <= wi1; i++)
            {
                int s0 = j * width + i;
                if (!walkable[s0] || windowStamp[s0] == stamp) continue;
                int part = windowParts.Count;
                int ringLabel = 0, first = windowNodes.Count;
                windowStamp[s0] = stamp;
                stack.Push(s0);
                while (stack.Count > 0)
                {
                    int n = stack.Pop();
                    windowNodes.Add(n);
                    int ni = n % width, nj = n / width;
                    if ((left && ni == wi0) || (right && ni == wi1) || (bottom && nj == wj0) || (top && nj == wj1))
                    {
                        int old = component[n];
                        if (ringLabel != 0 && ringLabel != old) { stack.Clear(); return false; }
                        if (ringOwner.TryGetValue(old, out int owner) && owner != part) { stack.Clear(); return false; }
                        ringLabel = old;
                        ringOwner[old] = part;
                    }
                    int mask = moves[n];
                    for (int k = 0; k < 8; k++)
                    {
                        if ((mask & (1 << k)) == 0) continue;
                        int mi = ni + StepI[k], mj = nj + StepJ[k];
                        if (mi < wi0 || mi > wi1 || mj < wj0 || mj > wj1) continue;
                        int m = mj * width + mi;
                        if (windowStamp[m] == stamp) continue;
                        windowStamp[m] = stamp;
                        stack.Push(m);
                    }
                }
                windowParts.Add((first, windowNodes.Count, ringLabel));
            }
        for (int j = wj0; j <= wj1; j++)
            for (int i = wi0; i <= wi1; i++)
                if (!walkable[j * width + i]) component[j * width + i] = 0;
        foreach (var (first, end, ringLabel) in windowParts)
        {
            int label = ringLabel != 0 ? ringLabel : ++labelCount;
            for (int k = first; k < end; k++) component[windowNodes[k]] = label;
        }
        return true;
    }

    void UpdateMoves(int i0, int j0, int i1, int j1)
    {
        for (int j = j0; j <= j1; j++)
            for (int i = i0; i <= i1; i++)
            {
                int n = j * width + i;
                int mask = 0;
                if (walkable[n])
                    for (int k = 0; k < 8; k++) if (CanStep(i, j, StepI[k], StepJ[k])) mask |= 1 << k;
                moves[n] = (byte)mask;
            }
    }

    /// <summary>Numbers the connected walkable regions, so reachability is one comparison.</summary>
    void Label()
    {
        Version++;
        Array.Fill(component, 0);
        var queue = labelQueue;
        int next = 0;
        for (int s = 0; s < walkable.Length; s++)
        {
            if (!walkable[s] || component[s] != 0) continue;
            component[s] = ++next;
            queue.Enqueue(s);
            while (queue.Count > 0)
            {
                int n = queue.Dequeue();
                int mask = moves[n];
                for (int k = 0; k < 8; k++)
                {
                    if ((mask & (1 << k)) == 0) continue;
                    int m = n + StepJ[k] * width + StepI[k];
                    if (component[m] != 0) continue;
                    component[m] = next;
                    queue.Enqueue(m);
                }
            }
        }
        labelCount = next;
    }

    bool Walkable(int i, int j) => i >= 0 && j >= 0 && i < width && j < height && walkable[j * width + i];

    bool CanStep(int i, int j, int di, int dj)
    {
        if (!Walkable(i + di, j + dj)) return false;
        return di == 0 || dj == 0 || (Walkable(i + di, j) && Walkable(i, j + dj));
    }

    /// <summary>Applies pending patches: changed layer cells, and obstacles that appeared, moved or went away.</summary>
    void Refresh()
    {
        if (!baked || fullBakeNeeded) { Bake(); return; }
        if (recheckObstacles)
        {
            recheckObstacles = false;
            foreach (var o in NavRegistry.Instance.Obstacles) changedObstacles.Add(o);
            foreach (var o in carved.Keys) changedObstacles.Add(o);
        }
        if (changedObstacles.Count > 0)
        {
            foreach (var o in changedObstacles) Patch(o);
            changedObstacles.Clear();
        }
        if (dirty is { } d)
        {
            dirty = null;
            int i0 = Math.Max(0, (int)MathF.Floor((d.XMin - x0) / h)), j0 = Math.Max(0, (int)MathF.Floor((d.YMin - z0) / h));
            int i1 = Math.Min(width - 1, (int)MathF.Floor((d.XMax - x0) / h)), j1 = Math.Min(height - 1, (int)MathF.Floor((d.YMax - z0) / h));
            if (i0 <= i1 && j0 <= j1) RebuildGround(i0, j0, i1, j1);
        }
        Relabel();
    }

    // --- queries ---------------------------------------------------------------------------------------------

    /// <summary>Applies pending changes of layers and obstacles now.</summary>
    public void ApplyChanges() => Refresh();

    /// <summary>Whether the point lies in the grid's rectangle (walkable or not).</summary>
    public bool Covers(Vector3 p)
    {
        if (!baked) Bake();
        return width > 0 && p.X >= x0 && p.Z >= z0 && p.X <= x0 + width * h && p.Z <= z0 + height * h;
    }

    public bool IsWalkable(Vector3 p)
    {
        Refresh();
        return Node(p, out int i, out int j) && walkable[j * width + i];
    }

    bool Node(Vector3 p, out int i, out int j)
    {
        i = (int)MathF.Floor((p.X - x0) / h);
        j = (int)MathF.Floor((p.Z - z0) / h);
        return i >= 0 && j >= 0 && i < width && j < height;
    }

    Vector3 Center(int n, float y) => new(x0 + (n % width + 0.5f) * h, y, z0 + (n / width + 0.5f) * h);

    /// <summary>The point of node <paramref name="n"/>'s square nearest to <paramref name="p"/>.</summary>
    Vector3 ClosestIn(int n, Vector3 p)
    {
        float ax = x0 + (n % width) * h, az = z0 + (n / width) * h;
        return new Vector3(Math.Clamp(p.X, ax, ax + h), p.Y, Math.Clamp(p.Z, az, az + h));
    }

    /// <summary>The nearest walkable node to a point, within <paramref name="maxDistance"/>, optionally only in one region.</summary>
    int Nearest(Vector3 p, float maxDistance, int region)
    {
        if (width == 0) return -1;
        int ci = Math.Clamp((int)MathF.Floor((p.X - x0) / h), 0, width - 1);
        int cj = Math.Clamp((int)MathF.Floor((p.Z - z0) / h), 0, height - 1);
        int best = -1;
        float bestD = maxDistance * maxDistance;
        int maxRing = Math.Max(width, height);
        for (int ring = 0; ring <= maxRing; ring++)
        {
            // Nodes on this ring are at least this far (projection onto the grid only shortens distances).
            float ringMin = (ring - 1) * h;
            if (ring > 1 && ringMin * ringMin > bestD) break;
            for (int j = cj - ring; j <= cj + ring; j++)
            {
                if (j < 0 || j >= height) continue;
                bool edgeRow = j == cj - ring || j == cj + ring;
                for (int i = ci - ring; i <= ci + ring; i += edgeRow ? 1 : 2 * ring)
                {
                    if (i >= 0 && i < width)
                    {
                        int n = j * width + i;
                        if (walkable[n] && (region == 0 || component[n] == region))
                        {
                            var q = ClosestIn(n, p);
                            float d = (q.X - p.X) * (q.X - p.X) + (q.Z - p.Z) * (q.Z - p.Z);
                            if (d < bestD || (best < 0 && d <= bestD)) { bestD = d; best = n; }
                        }
                    }
                    if (ring == 0) break;
                }
            }
        }
        return best;
    }

    /// <summary>The nearest point of the walkable area to <paramref name="p"/> within <paramref name="maxDistance"/>.</summary>
    public bool SamplePosition(Vector3 p, float maxDistance, out Vector3 hit)
    {
        Refresh();
        hit = p;
        int n = Nearest(p, maxDistance, 0);
        if (n < 0) return false;
        hit = ClosestIn(n, p);
        return true;
    }

    /// <summary>
    /// Finds a path from <paramref name="from"/> to <paramref name="to"/>. A target off the walkable area or out of
    /// reach gives a partial path to the nearest reachable point; a start off the area (beyond
    /// <see cref="maxStartSnap"/>) or an empty bake gives an invalid one. Returns false only when invalid.
    /// </summary>
    public bool CalculatePath(Vector3 from, Vector3 to, NavPath path)
    {
        path.Clear();
        Refresh();
        if (width == 0) return false;

        int start;
        Vector3 startPoint = from;
        if (Node(from, out int si, out int sj) && walkable[sj * width + si]) start = sj * width + si;
        else
        {
            start = Nearest(from, maxStartSnap, 0);
            if (start < 0) return false;
            startPoint = ClosestIn(start, from);
        }
        int region = component[start];

        int goal;
        Vector3 endPoint = new(to.X, from.Y, to.Z);
        var status = NavPathStatus.Complete;
        if (!(Node(to, out int ti, out int tj) && walkable[tj * width + ti] && component[tj * width + ti] == region))
        {
            goal = Nearest(to, float.PositiveInfinity, region);
            endPoint = ClosestIn(goal, new Vector3(to.X, from.Y, to.Z));
            status = NavPathStatus.Partial;
        }
        else goal = tj * width + ti;

        if (!Search(start, goal)) return false;
        Smooth(startPoint, endPoint, path.corners);
        path.status = status;
        return true;
    }

    bool Search(int start, int goal)
    {
        nodePath.Clear();
        if (++searchStamp == int.MaxValue) { Array.Clear(openStamp); Array.Clear(closedStamp); searchStamp = 1; }
        int stamp = searchStamp;
        open.Clear();
        gScore[start] = 0;
        cameFrom[start] = -1;
        openStamp[start] = stamp;
        int gi = goal % width, gj = goal / width;
        weight = Math.Max(1f, heuristicWeight);
        open.Push(start, Heuristic(start % width, start / width, gi, gj));
        const float Diagonal = 1.41421356f;
        while (open.TryPop(out int n))
        {
            if (closedStamp[n] == stamp) continue;
            closedStamp[n] = stamp;
            if (n == goal)
            {
                for (int k = goal; k >= 0; k = cameFrom[k]) nodePath.Add(k);
                nodePath.Reverse();
                return true;
            }
            int i = n % width, j = n / width;
            int mask = moves[n];
            float gn = gScore[n];
            for (int k = 0; k < 8; k++)
            {
                if ((mask & (1 << k)) == 0) continue;
                int di = StepI[k], dj = StepJ[k];
                int m = n + dj * width + di;
                if (closedStamp[m] == stamp) continue;
                float g = gn + (di != 0 && dj != 0 ? Diagonal : 1f);
                if (openStamp[m] == stamp && g >= gScore[m]) continue;
                openStamp[m] = stamp;
                gScore[m] = g;
                cameFrom[m] = n;
                open.Push(m, g + Heuristic(i + di, j + dj, gi, gj));
            }
        }
        return false;
    }

    float Heuristic(int i, int j, int gi, int gj)
    {
        int dx = Math.Abs(i - gi), dz = Math.Abs(j - gj);
        return (Math.Max(dx, dz) + 0.41421356f * Math.Min(dx, dz)) * weight;
    }

    /// <summary>Pulls the node path tight: from each corner, the farthest later point still in straight sight.</summary>
    void Smooth(Vector3 startPoint, Vector3 endPoint, List<Vector3> corners)
    {
        float y = startPoint.Y;
        endPoint.Y = y;
        corners.Add(startPoint);
        if (nodePath.Count <= 1) { if (endPoint != startPoint) corners.Add(endPoint); return; }

        Vector3 Point(int k) => k == nodePath.Count - 1 ? endPoint : Center(nodePath[k], y);
        var current = startPoint;
        int k = 0;
        while (k < nodePath.Count - 1)
        {
            int far = k + 1;
            while (far + 1 < nodePath.Count && LineWalkable(current, Point(far + 1))) far++;
            current = Point(far);
            corners.Add(current);
            k = far;
        }
    }

    /// <summary>Whether every node the segment passes through is walkable (both sides where it crosses a node corner).</summary>
    public bool LineWalkable(Vector3 a, Vector3 b)
    {
        float ax = (a.X - x0) / h, az = (a.Z - z0) / h, bx = (b.X - x0) / h, bz = (b.Z - z0) / h;
        int i = (int)MathF.Floor(ax), j = (int)MathF.Floor(az);
        int ie = (int)MathF.Floor(bx), je = (int)MathF.Floor(bz);
        // A point on an edge between nodes belongs to the node on the segment's side.
        if (bx == ie && bx > ax) ie--;
        if (bz == je && bz > az) je--;
        if (ax == i && bx < ax) i--;
        if (az == j && bz < az) j--;
        if (!Walkable(i, j)) return false;
        float dx = bx - ax, dz = bz - az;
        int si = dx > 0 ? 1 : -1, sj = dz > 0 ? 1 : -1;
        float tDx = dx == 0 ? float.PositiveInfinity : MathF.Abs(1f / dx);
        float tDz = dz == 0 ? float.PositiveInfinity : MathF.Abs(1f / dz);
        float tx = dx == 0 ? float.PositiveInfinity : ((si > 0 ? i + 1 - ax : ax - i) * tDx);
        float tz = dz == 0 ? float.PositiveInfinity : ((sj > 0 ? j + 1 - az : az - j) * tDz);
        int guard = Math.Abs(ie - i) + Math.Abs(je - j) + 2;
        while ((i != ie || j != je) && guard-- > 0)
        {
            if (MathF.Abs(tx - tz) < 1e-6f)
            {
                if (!Walkable(i + si, j) || !Walkable(i, j + sj)) return false;
                i += si; j += sj; tx += tDx; tz += tDz;
            }
            else if (tx < tz) { i += si; tx += tDx; }
            else { j += sj; tz += tDz; }
            if (!Walkable(i, j)) return false;
        }
        return true;
    }
}

/// <summary>A rectangle of grid nodes, first and last column and row included; empty when I0 &gt; I1.</summary>
readonly record struct NodeRect(int I0, int J0, int I1, int J1);

/// <summary>A binary min-heap of node indices by cost, for the path search.</summary>
sealed class NodeHeap
{
    (float cost, int node)[] items = new (float, int)[256];
    int count;

    public void Clear() => count = 0;

    public void Push(int node, float cost)
    {
        if (count == items.Length) Array.Resize(ref items, count * 2);
        int i = count++;
        while (i > 0)
        {
            int parent = (i - 1) >> 1;
            if (items[parent].cost <= cost) break;
            items[i] = items[parent];
            i = parent;
        }
        items[i] = (cost, node);
    }

    public bool TryPop(out int node)
    {
        if (count == 0) { node = -1; return false; }
        node = items[0].node;
        var last = items[--count];
        int i = 0;
        while (true)
        {
            int child = 2 * i + 1;
            if (child >= count) break;
            if (child + 1 < count && items[child + 1].cost < items[child].cost) child++;
            if (items[child].cost >= last.cost) break;
            items[i] = items[child];
            i = child;
        }
        if (count > 0) items[i] = last;
        return true;
    }
}
