/*
 * Files enabled colliders into a grid of ground cells and uses that grid for ray casts, overlap
 * queries, body movement and trigger events. Add and NoteMoved only queue a collider; Sync later
 * refreshes its world shape and files it, so the query methods call Sync before they read the
 * grid. Run syncs, steps the bodies against solid colliders, syncs again and then compares the
 * overlapping pairs with those of the step before. Queries share one stamp counter and several
 * reused lists and fields, so a collider that lies in many cells is tested once per query.
 */
using System.Numerics;

namespace Tidehaven.Engine;

/// <summary>
/// The enabled colliders and bodies. Each physics step it moves the bodies, then reports trigger overlaps.
/// Queries first refresh the world shapes of the colliders whose objects moved (each collider hears its object's
/// pose change and queues itself), and once per frame compare every collider's shape fields with what they were
/// (plain fields have no setter to hear; <see cref="Physics.SyncTransforms"/> forces that pass). Colliders are
/// bucketed on the ground plane so a ray only looks at the buckets it crosses.
/// </summary>
public sealed class PhysicsWorld : FrameSystem
{
    const float BucketSize = 4f;
    /// <summary>
    /// A collider whose cell range differs by this much on either axis goes to the large list
    /// instead, which the queries scan directly. From cell 0 to cell 16 is 17 cells and counts as
    /// large; 0 to 15 does not.
    /// </summary>
    const int LargeBucketSpan = 16;

    readonly List<Collider> colliders = new();
    readonly List<Rigidbody> bodies = new();
    /// <summary>
    /// Holds only cells that have a collider: Unfile drops a list when it empties. OverlapInto
    /// relies on this when it compares the count with the cells of a box.
    /// </summary>
    readonly Dictionary<long, List<Collider>> buckets = new();
    /// <summary>
    /// Lists from emptied cells, kept for File to reuse. They must be empty when pushed, since File
    /// adds to them without clearing.
    /// </summary>
    readonly Stack<List<Collider>> spareLists = new();
    readonly List<Collider> large = new();
    // Grows to hold every collider filed since the last rebuild; rays are clipped to it.
    Bounds allBounds;
    bool allBoundsEmpty = true;
    /// <summary>
    /// Starts true so that the first Sync builds the grid from scratch.
    /// </summary>
    bool bodiesChanged = true;
    int syncedFrame = -1;
    // Colliders enabled, or whose objects moved, since the last sync.
    readonly List<Collider> queued = new();
    /// <summary>
    /// Raised for each ray cast or overlap query. A collider whose bucketStamp equals the current
    /// value has already been looked at by that query.
    /// </summary>
    int queryStamp;

    /// <summary>
    /// Overlapping pairs of the last step and of the step being built, lower id first.
    /// ReportTriggers swaps them at its end, so the lists and sets are reused.
    /// </summary>
    List<(Collider a, Collider b)> pairs = new(), nextPairs = new();
    HashSet<long> pairKeys = new(), nextPairKeys = new();

    public static PhysicsWorld Instance => Runtime.Current.System<PhysicsWorld>();

    public override FramePhase Phase => FramePhase.FixedStep;

    public IReadOnlyList<Collider> Colliders => colliders;

    internal void Add(Collider c)
    {
        colliders.Add(c);
        // Unfiled makes the next Sync file it without asking NeedsRefresh.
        c.filed = false;
        NoteMoved(c);
    }

    internal void Remove(Collider c)
    {
        colliders.Remove(c);
        // Must run while the stored cell range still matches where the collider was filed. The
        // overall bounds are not shrunk here; only Rebuild tightens them.
        if (c.filed) Unfile(c);
        c.filed = false;
        if (c.queued) { queued.Remove(c); c.queued = false; }
    }

    // Which body a collider belongs to depends on the hierarchy above it: refile everything.
    internal void Add(Rigidbody b) { if (!bodies.Contains(b)) bodies.Add(b); bodiesChanged = true; }
    internal void Remove(Rigidbody b) { bodies.Remove(b); bodiesChanged = true; }

    /// <summary>Called from a collider's object when its world pose goes stale.</summary>
    internal void NoteMoved(Collider c)
    {
        // The flag keeps the collider in the queue once, however often its object moves between
        // syncs.
        if (c.queued) return;
        c.queued = true;
        queued.Add(c);
    }

    public override void Run()
    {
        // The forced pass picks up shape fields changed since the last step, so bodies are tested
        // against current shapes. The second Sync files what the bodies moved before triggers are
        // compared.
        Sync(force: true);
        StepBodies(Time.DeltaTime);
        Sync();
        ReportTriggers();
    }

    // --- world shapes ----------------------------------------------------------------------------------------

    internal void Sync(bool force = false)
    {
        bool newFrame = syncedFrame != Time.FrameCount;
        if (!force && !bodiesChanged && queued.Count == 0 && !newFrame) return;
        syncedFrame = Time.FrameCount;
        // Rebuild refreshes each collider and empties the queue itself, so the incremental work
        // below is not needed.
        if (bodiesChanged) { Rebuild(); return; }
        // Reading each moved object's pose here re-arms its notification.
        for (int i = 0; i < queued.Count; i++)
        {
            var c = queued[i];
            c.queued = false;
            // The order of the test matters: a collider not yet filed has no cells and is filed
            // whatever NeedsRefresh would say.
            if (!c.filed || c.NeedsRefresh()) Refile(c);
        }
        queued.Clear();
        if (force || newFrame)
            foreach (var c in colliders) if (c.ShapeChanged()) Refile(c);
    }

    void Refile(Collider c)
    {
        // Unfile reads the cell range that File is about to overwrite, so it has to come first;
        // otherwise the collider would stay behind in its old cells.
        if (c.filed) Unfile(c);
        c.Refresh();
        File(c);
        if (allBoundsEmpty) { allBounds = c.worldBounds; allBoundsEmpty = false; }
        else allBounds.Encapsulate(c.worldBounds);
    }

    void Rebuild()
    {
        bodiesChanged = false;
        // A flag left set would make NoteMoved return early, and the collider's later moves would
        // go unnoticed.
        foreach (var c in queued) c.queued = false;
        queued.Clear();
        // The old cells are dropped wholesale rather than by Unfile, because File below sets each
        // collider's range anew.
        foreach (var list in buckets.Values) { list.Clear(); spareLists.Push(list); }
        buckets.Clear();
        large.Clear();
        allBounds = default;
        allBoundsEmpty = colliders.Count == 0;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            c.Refresh();
            if (i == 0) allBounds = c.worldBounds; else allBounds.Encapsulate(c.worldBounds);
            File(c);
        }
    }

    void File(Collider c)
    {
        // The range is stored on the collider because Unfile must find the same cells after
        // worldBounds has changed. Bounds from x = -1 to 5 give cells -1 to 1, three columns.
        var b = c.worldBounds;
        Cell(b.Min, out int x0, out int z0);
        Cell(b.Max, out int x1, out int z1);
        c.bucketX0 = x0; c.bucketZ0 = z0; c.bucketX1 = x1; c.bucketZ1 = z1;
        c.filed = true;
        c.inLarge = x1 - x0 >= LargeBucketSpan || z1 - z0 >= LargeBucketSpan;
        if (c.inLarge) { large.Add(c); return; }
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                long key = Key(x, z);
                if (!buckets.TryGetValue(key, out var list))
                {
                    list = spareLists.Count > 0 ? spareLists.Pop() : new List<Collider>();
                    buckets[key] = list;
                }
                list.Add(c);
            }
    }

    void Unfile(Collider c)
    {
        if (c.inLarge) { large.Remove(c); return; }
        for (int z = c.bucketZ0; z <= c.bucketZ1; z++)
            for (int x = c.bucketX0; x <= c.bucketX1; x++)
            {
                long key = Key(x, z);
                // A cell may already be gone, in which case there is nothing to take out.
                if (!buckets.TryGetValue(key, out var list)) continue;
                list.Remove(c);
                if (list.Count == 0) { buckets.Remove(key); spareLists.Push(list); }
            }
    }

    static void Cell(Vector3 p, out int x, out int z)
    {
        // Floor rather than a plain cast, which rounds toward zero: x = -1 gives -0.25 and so cell
        // -1, where a cast would put it in cell 0 together with x = 1.
        x = (int)MathF.Floor(p.X / BucketSize);
        z = (int)MathF.Floor(p.Z / BucketSize);
    }

    /// <summary>
    /// Puts x in the upper 32 bits and z in the lower. The cast to uint stops a negative z from
    /// spreading its sign into the x half: cell (1, -1) becomes 0x1FFFFFFFF.
    /// </summary>
    static long Key(int x, int z) => ((long)x << 32) ^ (uint)z;

    static bool Accepts(Collider c, int layerMask, bool hitTriggers) =>
        (layerMask & (1 << c.Owner.Layer)) != 0 && (hitTriggers || !c.isTrigger);

    // --- rays ------------------------------------------------------------------------------------------------

    // The ray being cast, kept in fields so the bucket walk allocates nothing.
    Ray castRay;
    int castMask, castStamp;
    bool castTriggers;
    Collider? castBest;
    float castDistance;

    internal bool Raycast(Ray ray, float maxDistance, int layerMask, bool hitTriggers, out RaycastHit hit)
    {
        Sync();
        hit = default;
        // Without a direction there is nothing to walk along, so this is a miss.
        if (ray.Direction == Vector3.Zero) return false;
        castRay = ray;
        castMask = layerMask;
        castTriggers = hitTriggers;
        castStamp = ++queryStamp;
        castBest = null;
        // Doubles as the length limit and the best distance so far; it only shrinks as hits are
        // found.
        castDistance = maxDistance;

        // Large colliders go first, since they are in no cell. A hit here also shortens the walk
        // through the cells.
        foreach (var c in large) TestRay(c);
        if (colliders.Count > large.Count && ClipToBounds(ray, allBounds, maxDistance, out float tEnter, out float tExit))
            WalkBuckets(ray, tEnter, tExit);

        var best = castBest;
        // Cleared so the field does not keep the collider referenced after the cast.
        castBest = null;
        if (best is null) return false;
        hit = new RaycastHit(best, ray.GetPoint(castDistance), castDistance);
        return true;
    }

    void TestRay(Collider c)
    {
        if (c.bucketStamp == castStamp) return;
        c.bucketStamp = castStamp;
        if (!Accepts(c, castMask, castTriggers)) return;
        // Of equal distances the collider met first wins.
        if (c.Intersect(castRay, out float d) && (d < castDistance || (castBest is null && d <= castDistance)))
        {
            castBest = c;
            castDistance = d;
        }
    }

    void WalkBuckets(in Ray ray, float tEnter, float tExit)
    {
        var p = ray.GetPoint(tEnter);
        var d = ray.Direction;
        Cell(p, out int cx, out int cz);
        int stepX = d.X > 0 ? 1 : -1, stepZ = d.Z > 0 ? 1 : -1;
        // Ray distance at which the next cell border on x is crossed. With p.X = 5 and d.X = 0.8
        // the cell is 1 and the border is 8, so it is tEnter + 3.75; with d.X = -0.8 the border is
        // 4 and it is tEnter + 1.25. A ray that hardly moves on x never crosses one.
        float tMaxX = MathF.Abs(d.X) < 1e-9f ? float.PositiveInfinity : tEnter + (((cx + (stepX > 0 ? 1 : 0)) * BucketSize) - p.X) / d.X;
        float tMaxZ = MathF.Abs(d.Z) < 1e-9f ? float.PositiveInfinity : tEnter + (((cz + (stepZ > 0 ? 1 : 0)) * BucketSize) - p.Z) / d.Z;
        // Distance between two borders on the same axis: 4 / 0.8 = 5 in that example.
        float tDeltaX = MathF.Abs(d.X) < 1e-9f ? float.PositiveInfinity : BucketSize / MathF.Abs(d.X);
        float tDeltaZ = MathF.Abs(d.Z) < 1e-9f ? float.PositiveInfinity : BucketSize / MathF.Abs(d.Z);
        while (true)
        {
            if (buckets.TryGetValue(Key(cx, cz), out var list))
                for (int i = 0; i < list.Count; i++) TestRay(list[i]);
            float next = MathF.Min(tMaxX, tMaxZ);
            // Colliders found only in later cells cannot be hit before the next border, so a best
            // hit at or before it is final. A vertical ray has both borders at infinity and ends
            // after its one cell.
            if (next > tExit || castDistance <= next) return;
            if (tMaxX < tMaxZ) { cx += stepX; tMaxX += tDeltaX; }
            else { cz += stepZ; tMaxZ += tDeltaZ; }
        }
    }

    static bool ClipToBounds(in Ray ray, Bounds b, float maxDistance, out float tEnter, out float tExit)
    {
        // Starting at 0 keeps the walk from beginning behind the origin when the ray starts inside
        // the box.
        tEnter = 0; tExit = maxDistance;
        // A small margin keeps rays that graze the edge, or meet a box with no thickness, from
        // being lost to rounding.
        var min = b.Min - new Vector3(1e-3f); var max = b.Max + new Vector3(1e-3f);
        for (int axis = 0; axis < 3; axis++)
        {
            float o = axis == 0 ? ray.Origin.X : axis == 1 ? ray.Origin.Y : ray.Origin.Z;
            float d = axis == 0 ? ray.Direction.X : axis == 1 ? ray.Direction.Y : ray.Direction.Z;
            float lo = axis == 0 ? min.X : axis == 1 ? min.Y : min.Z;
            float hi = axis == 0 ? max.X : axis == 1 ? max.Y : max.Z;
            // A ray parallel to this pair of planes cannot be divided by d; it misses if the
            // origin lies outside them, and otherwise the axis sets no limit.
            if (MathF.Abs(d) < 1e-12f) { if (o < lo || o > hi) return false; continue; }
            float t0 = (lo - o) / d, t1 = (hi - o) / d;
            // A negative direction meets the high plane first, so the two are put in order. The
            // ray is inside the box from the latest entry to the earliest exit, and misses if
            // these cross.
            if (t0 > t1) (t0, t1) = (t1, t0);
            tEnter = MathF.Max(tEnter, t0);
            tExit = MathF.Min(tExit, t1);
            if (tEnter > tExit) return false;
        }
        return true;
    }

    internal List<RaycastHit> RaycastAll(in Ray ray, float maxDistance, int layerMask, bool hitTriggers)
    {
        Sync();
        var hits = new List<RaycastHit>();
        if (ray.Direction == Vector3.Zero) return hits;
        // Tests the colliders directly without the grid, as no near hit can end the search early.
        // A hit exactly at maxDistance counts.
        foreach (var c in colliders)
            if (Accepts(c, layerMask, hitTriggers) && c.Intersect(ray, out float d) && d <= maxDistance)
                hits.Add(new RaycastHit(c, ray.GetPoint(d), d));
        // List.Sort is not stable, so hits at equal distance come in no promised order.
        hits.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        return hits;
    }

    // --- overlaps --------------------------------------------------------------------------------------------

    /// <summary>Colliders whose world box meets <paramref name="box"/> and that pass <paramref name="test"/>, in the order the colliders were made.</summary>
    internal List<Collider> Overlap(Bounds box, int layerMask, bool hitTriggers, Func<Collider, bool> test, Collider? except = null)
    {
        var found = new List<Collider>();
        OverlapInto(found, box, layerMask, hitTriggers, test, except, null);
        return found;
    }

    /// <summary>
    /// Fills <paramref name="found"/> as <see cref="Overlap"/> does; without a test, a collider counts when it
    /// overlaps <paramref name="except"/> (the trigger asking), if any. Colliders of <paramref name="skipBody"/> are left out.
    /// </summary>
    void OverlapInto(List<Collider> found, in Bounds box, int layerMask, bool hitTriggers, Func<Collider, bool>? test, Collider? except, Rigidbody? skipBody)
    {
        Sync();
        found.Clear();
        int stamp = ++queryStamp;
        foreach (var c in large) Consider(c, found, box, stamp, layerMask, hitTriggers, test, except, skipBody);
        Cell(box.Min, out int x0, out int z0);
        Cell(box.Max, out int x1, out int z1);
        // Scans the collider list when the box covers more cells than are occupied. A box 200 wide
        // around the origin spans cells -25 to 25, or 2601 lookups. The cast makes the product a
        // long so that it does not overflow. Large colliders seen above are skipped by their
        // stamp.
        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > buckets.Count)
        {
            foreach (var c in colliders) Consider(c, found, box, stamp, layerMask, hitTriggers, test, except, skipBody);
        }
        else
        {
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++)
                    if (buckets.TryGetValue(Key(x, z), out var list))
                        for (int i = 0; i < list.Count; i++) Consider(list[i], found, box, stamp, layerMask, hitTriggers, test, except, skipBody);
        }
        // Cells are visited by position, so sorting by id makes the result independent of where
        // the colliders lie.
        found.Sort(ById);
    }

    static readonly Comparison<Collider> ById = static (a, b) => a.id.CompareTo(b.id);

    static void Consider(Collider c, List<Collider> found, in Bounds box, int stamp, int layerMask, bool hitTriggers,
        Func<Collider, bool>? test, Collider? except, Rigidbody? skipBody)
    {
        if (c.bucketStamp == stamp) return;
        // Stamped before the filters, so a rejected collider is not examined again in its other
        // cells.
        c.bucketStamp = stamp;
        if (c == except || (skipBody is not null && c.body == skipBody) || !Accepts(c, layerMask, hitTriggers) || !c.worldBounds.Intersects(box)) return;
        // Three cases: a given test decides; with neither test nor except, meeting the box is
        // enough, as Blocked needs; otherwise the exact shape test of except decides, as for
        // triggers.
        if (test is not null ? test(c) : except is null || except.Overlaps(c)) found.Add(c);
    }

    // --- bodies ----------------------------------------------------------------------------------------------

    readonly List<Rigidbody> stepping = new();
    readonly List<Collider> ownColliders = new(), blockers = new();

    void StepBodies(float dt)
    {
        if (bodies.Count == 0 || dt <= 0) return;
        stepping.Clear();
        // Steps a copy of the list, so that a change to bodies does not disturb the loop.
        stepping.AddRange(bodies);
        foreach (var body in stepping)
        {
            if (body.isKinematic || !body.IsActiveAndEnabled) continue;
            var own = ownColliders;
            own.Clear();
            foreach (var c in colliders) if (!c.isTrigger && c.body == body) own.Add(c);
            var o = body.Owner;
            var move = body.velocity * dt;
            // With no solid collider of its own, nothing can stop the body.
            if (own.Count == 0) { o.Position += move; continue; }

            // Height is applied first and unchecked, so the x and z tests are made at the new
            // height. The z test also includes the x already granted, which keeps the two axes
            // from together ending in a blocked place.
            var done = new Vector3(0, move.Y, 0);
            if (move.X != 0)
            {
                float x = Allowed(own, done, 0, move.X);
                if (x != move.X) body.velocity.X = 0;
                done.X = x;
            }
            if (move.Z != 0)
            {
                float z = Allowed(own, done, 2, move.Z);
                if (z != move.Z) body.velocity.Z = 0;
                done.Z = z;
            }
            // The pose change queues the body's colliders, and the Sync inside the next overlap
            // query refiles them, so bodies stepped later meet this one at its new place.
            o.Position += done;
        }
    }

    /// <summary>
    /// How far the body's colliders, already offset by <paramref name="done"/>, may go along one ground axis before
    /// they meet a solid collider they do not already overlap: the whole way, or up to contact (found by halving).
    /// </summary>
    float Allowed(List<Collider> own, Vector3 done, int axis, float amount)
    {
        Vector3 Step(float a) => axis == 0 ? new Vector3(a, 0, 0) : new Vector3(0, 0, a);
        if (!Blocked(own, done, Step(amount))) return amount;
        float free = 0, blocked = amount;
        // Keeps free unblocked and blocked blocked while halving the gap, so the result errs to
        // the free side by at most amount / 4096. For a move of 1 with contact at 0.3: 0.5 is
        // blocked, 0.25 free, 0.375 blocked, and so on. A negative amount works the same way.
        for (int i = 0; i < 12; i++)
        {
            float mid = (free + blocked) * 0.5f;
            if (Blocked(own, done, Step(mid))) blocked = mid; else free = mid;
        }
        return free;
    }

    bool Blocked(List<Collider> own, Vector3 done, Vector3 step)
    {
        foreach (var mine in own)
        {
            var was = mine.worldBounds; was.Center += done;
            var moved = was; moved.Center += step;
            // Gathers solid colliders near the moved box by world box alone, leaving out the
            // body's own; Meets then makes the finer test.
            OverlapInto(blockers, moved, LayerMask.Everything, false, null, null, mine.body);
            foreach (var other in blockers)
                if (Meets(mine, moved, other) && !Meets(mine, was, other)) return true;
        }
        return false;
    }

    // Touching (within rounding) does not block, so a body resting against a wall can slide along it.
    const float Contact = 1e-4f;

    static bool Meets(Collider mine, Bounds at, Collider other)
    {
        // Only a sphere keeps its shape here; other colliders are tested as their world box,
        // trimmed on x and z but not in height.
        if (mine is SphereCollider s) return other.MeetsSphere(at.Center, s.worldRadius - Contact);
        var inner = at;
        inner.Extents -= new Vector3(Contact, 0, Contact);
        return other.MeetsBox(inner);
    }

    // --- triggers --------------------------------------------------------------------------------------------

    readonly List<Collider> touching = new();

    void ReportTriggers()
    {
        // The new pairs are gathered in full before the first handler is called, so handlers that
        // enable or disable colliders do not change the list being walked.
        nextPairs.Clear();
        nextPairKeys.Clear();
        foreach (var t in colliders)
        {
            if (!t.isTrigger) continue;
            OverlapInto(touching, t.worldBounds, LayerMask.Everything, true, null, t, null);
            foreach (var other in touching)
            {
                // Parts of one object or of one body do not trigger each other.
                if (other.Owner == t.Owner || (t.body is not null && t.body == other.body)) continue;
                // Two triggers find each other, once from each side. Putting the lower id first
                // gives both the same key, and the set rejects the second.
                var (a, b) = t.id < other.id ? (t, other) : (other, t);
                long key = PairKey(a, b);
                if (nextPairKeys.Add(key)) nextPairs.Add((a, b));
            }
        }

        foreach (var (a, b) in pairs)
        {
            if (nextPairKeys.Contains(PairKey(a, b))) continue;
            // Exits go out before enters and stays. A side that was disabled or destroyed hears
            // nothing, while the other side still does.
            if (IsRegistered(a)) Notify(a, b, TriggerEvent.Exit);
            if (IsRegistered(b)) Notify(b, a, TriggerEvent.Exit);
        }
        foreach (var (a, b) in nextPairs)
        {
            var kind = pairKeys.Contains(PairKey(a, b)) ? TriggerEvent.Stay : TriggerEvent.Enter;
            // Checked again here because a handler called earlier in this pass may have disabled
            // one of the two.
            if (IsRegistered(a) && IsRegistered(b)) { Notify(a, b, kind); Notify(b, a, kind); }
        }
        (pairs, nextPairs) = (nextPairs, pairs);
        (pairKeys, nextPairKeys) = (nextPairKeys, pairKeys);
    }

    /// <summary>
    /// Depends on the order of its arguments, so callers pass the lower id first; ids 3 and 7 give
    /// 3 in the upper half and 7 in the lower.
    /// </summary>
    static long PairKey(Collider a, Collider b) => ((long)a.id << 32) | (uint)b.id;

    static bool IsRegistered(Collider c) => c.IsActiveAndEnabled;

    enum TriggerEvent { Enter, Stay, Exit }

    static void Notify(Collider self, Collider other, TriggerEvent kind)
    {
        Deliver(self.Owner, other, kind);
        var body = self.body;
        // A collider on a child object reports to its body's object too; when both are the same
        // object, the test prevents a second delivery.
        if (body is not null && body.IsAlive && body.Owner != self.Owner) Deliver(body.Owner, other, kind);
    }

    // The delivery in progress, for the static callbacks below (no closure per call), and a reused snapshot.
    static Collider? delivering;
    static readonly List<Component> receivers = new();

    static void Deliver(SceneObject target, Collider other, TriggerEvent kind)
    {
        // A snapshot: handlers may add or remove components.
        int from = receivers.Count;
        // Appended after the entries of any delivery still in progress. If an outer one holds
        // entries 0 and 1, this one starts at 2 and leaves those alone.
        foreach (var comp in target.components) if (comp is ITriggerHandler) receivers.Add(comp);
        var outer = delivering;
        try
        {
            for (int i = from; i < receivers.Count; i++)
            {
                var comp = receivers[i];
                // A receiver disabled by an earlier handler of this same delivery is passed over.
                if (!comp.IsActiveAndEnabled) continue;
                delivering = other;
                switch (kind)
                {
                    case TriggerEvent.Enter: Runtime.Current.Guard(comp, "OnTriggerEnter", static c => ((ITriggerHandler)c).OnTriggerEnter(delivering!)); break;
                    case TriggerEvent.Stay: Runtime.Current.Guard(comp, "OnTriggerStay", static c => ((ITriggerHandler)c).OnTriggerStay(delivering!)); break;
                    default: Runtime.Current.Guard(comp, "OnTriggerExit", static c => ((ITriggerHandler)c).OnTriggerExit(delivering!)); break;
                }
            }
        }
        finally
        {
            // Runs even if a callback throws: the outer delivery gets its collider back, and only
            // the entries added by this call are removed, so the outer loop's count is as before.
            delivering = outer;
            receivers.RemoveRange(from, receivers.Count - from);
        }
    }
}
