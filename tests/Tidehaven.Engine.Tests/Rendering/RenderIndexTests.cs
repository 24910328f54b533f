/*
 * Checks RenderRegistry: which renderers a view query returns, the order they are drawn in and the
 * order of the cameras. Query results are held against a plain scan over all registered renderers,
 * so the bucket index is judged by a rule that uses no buckets. Scenes are sprites laid flat on
 * the ground and views are boxes seen from above, so x and z decide what is found. The sorting
 * layers are static, so the tests that set them clear them again in a finally block.
 */
using System.Numerics;
using Tidehaven.Engine;
using Tidehaven.Engine.Tests.World;

namespace Tidehaven.Engine.Tests.Rendering;

public class RenderIndexTests
{
    /// <summary>
    /// Turns a sprite from the upright XY plane into the XZ ground plane, so its pixel height runs
    /// along z.
    /// </summary>
    static readonly Quaternion Flat = Rotations.Euler(90, 0, 0);

    /// <summary>
    /// At 16 pixels per unit, 16 x 24 pixels make a sprite of 1 x 1.5 units and 200 x 40 one of
    /// 12.5 x 2.5.
    /// </summary>
    static Sprite SpriteOf(int w, int h) => new(new ImageData(w, h), pixelsPerUnit: 16);

    /// <summary>
    /// The position is local: under a parent the sprite stands relative to it.
    /// </summary>
    static SpriteRenderer Walker(string name, Vector3 at, Sprite sprite, SceneObject? parent = null)
    {
        var o = new SceneObject(name, parent) { LocalPosition = at, LocalRotation = Flat };
        var r = o.AddComponent<SpriteRenderer>();
        r.sprite = sprite;
        return r;
    }

    /// <summary>
    /// The box spans y from -100 to 100, far beyond the heights used here, so height does not
    /// decide a match.
    /// </summary>
    static Bounds View(float x0, float z0, float x1, float z1) => Bounds.FromMinMax(new Vector3(x0, -100, z0), new Vector3(x1, 100, z1));

    // What the index must give: every enabled renderer that the mask lets through and whose box meets the view.
    static HashSet<Renderer> Expected(RenderRegistry registry, Bounds view, int mask) =>
        registry.Renderers.Where(r => r.IsActiveAndEnabled && (mask & (1 << r.Owner.Layer)) != 0 && view.Intersects(r.WorldBounds)).ToHashSet();

    /// <summary>
    /// Small views check that nothing is missed, doubled or outside the view. The last view covers
    /// everything and compares whole sets, which also catches a disabled or masked-out renderer
    /// that should not be there.
    /// </summary>
    static void AssertFinds(RenderRegistry registry, Random random, int mask = ~0)
    {
        var found = new List<Renderer>();
        // Small views, views on bucket edges, and one over everything.
        for (int k = 0; k < 40; k++)
        {
            float x = random.Next(-60, 60) + (k % 3 == 0 ? 0 : (float)random.NextDouble());
            float z = random.Next(-60, 60) + (k % 3 == 0 ? 0 : (float)random.NextDouble());
            // Zero sizes make the view a line, and for k = 0 and 35 a single point, which must
            // still find the boxes it lies in.
            float w = k % 5 == 0 ? 0 : random.Next(1, 30), h = k % 7 == 0 ? 0 : random.Next(1, 20);
            var view = View(x, z, x + w, z + h);
            // The same list serves all queries, so CollectInView has to empty it first; leftovers
            // would fail the checks below.
            registry.CollectInView(view, mask, found);
            // A sprite that spans several buckets is met more than once in a search and must still
            // be given once.
            Assert.Equal(found.Count, found.Distinct().Count());
            // Starts as the full expected set; after the subtraction below it holds only what the
            // query failed to find.
            var missed = Expected(registry, view, mask);
            missed.ExceptWith(found);
            Assert.True(missed.Count == 0 && found.All(r => view.Intersects(r.WorldBounds)),
                $"view {view.Min}..{view.Max}: missed {string.Join(", ", missed.Select(r => r.Owner.Name))}");
        }
        var all = View(-1000, -1000, 1000, 1000);
        registry.CollectInView(all, mask, found);
        Assert.Equal(Expected(registry, all, mask), found.ToHashSet());
    }

    [Fact]
    public void The_index_finds_exactly_the_renderers_meeting_a_view_through_moves_adds_removals_and_switches()
    {
        using var world = new TestWorld();
        // A fixed seed, so a failing layout comes back on the next run.
        var random = new Random(7);
        var registry = world.Runtime.System<RenderRegistry>();
        var small = SpriteOf(16, 24);
        var large = SpriteOf(200, 40); // wider than several buckets
        var groups = Enumerable.Range(0, 4).Select(i => new SceneObject($"Group {i}") { LocalPosition = new Vector3(i * 10, 0, 0) }).ToArray();
        var renderers = new List<SpriteRenderer>();
        for (int i = 0; i < 400; i++)
        {
            var at = new Vector3(random.Next(-50, 50) + (float)random.NextDouble(), random.Next(0, 3), random.Next(-50, 50) + (float)random.NextDouble());
            // Every 50th sprite is a large one and every third hangs under a group, so the moves
            // below reach sprites both directly and through a parent.
            var r = Walker($"R{i}", at, i % 50 == 0 ? large : small, i % 3 == 0 ? groups[i % 4] : null);
            r.Owner.Layer = i % 4;
            renderers.Add(r);
        }
        // A tile layer and particles sit outside the buckets and must be found all the same.
        var map = WorldFixtures.Layer("Ground", new Vector3(-20, 0, -20));
        map.Owner.AddComponent<TilemapRenderer>();
        WorldFixtures.Fill(map, WorldFixtures.Tile("sand"), 0, 0, 3, 3);
        new SceneObject("Sparks") { Position = new Vector3(5, 0, 5) }.AddComponent<ParticleEmitter>();
        AssertFinds(registry, random);
        // Lets through layers 0 and 2 only, half of the sprites.
        AssertFinds(registry, random, mask: 0b0101);

        // Moves: own position, a parent carrying its children, a turn, a scale.
        foreach (var r in renderers.Where((_, i) => i % 4 == 1)) r.Owner.LocalPosition += new Vector3(random.Next(-30, 30), 0, random.Next(-30, 30));
        // Only the parent is touched; the index has to learn that the children's boxes moved with
        // it.
        groups[1].LocalPosition += new Vector3(25, 0, -40);
        // The group keeps its place while its children swing round it to new ones.
        groups[2].LocalRotation = Rotations.Euler(0, 90, 0);
        // Grows a box of 1 x 1.5 units to 20 x 30 without moving it, so watching positions alone
        // would miss it.
        renderers[10].Owner.LocalScale = new Vector3(20, 20, 20);
        map.Owner.Position += new Vector3(30, 0, 0);
        AssertFinds(registry, random);

        // A move read back before the next query, then moved again, is still refiled.
        _ = renderers[20].Owner.Position;
        renderers[20].Owner.LocalPosition = new Vector3(-45, 0, 45);
        _ = renderers[20].Owner.Position;
        renderers[20].Owner.LocalPosition = new Vector3(45, 0, -45);

        // Switches, removals and additions; cells set into the tile layer widen its box.
        renderers[30].Enabled = false;
        renderers[31].Owner.SetActive(false);
        groups[3].SetActive(false);
        EngineObject.Destroy(renderers[32].Owner);
        // Runs a frame so that a destroy that waits for the frame's end has taken effect before
        // the query.
        world.Frame();
        for (int i = 0; i < 20; i++) Walker($"Late {i}", new Vector3(random.Next(-50, 50), 0, random.Next(-50, 50)), small);
        // The filled cells lie near the layer's origin, so this one stretches the box far beyond
        // its old bounds.
        map.SetTile(new Vector3Int(40, 40), WorldFixtures.Tile("far"));
        AssertFinds(registry, random);

        renderers[30].Enabled = true;
        groups[3].SetActive(true);
        // The local position is kept, so the sprite jumps with its new parent: group 1 stands at
        // (35, 0, -40) by now and group 0 at the origin.
        renderers[33].Owner.SetParent(groups[0], worldPositionStays: false);
        AssertFinds(registry, random);
    }

    [Fact]
    public void A_sprite_swapped_for_a_bigger_one_without_moving_is_found_and_refiled()
    {
        using var world = new TestWorld();
        var registry = world.Runtime.System<RenderRegistry>();
        // 1 x 1 units around (10, 10); the view ends 1.5 units short of it.
        var r = Walker("Tree", new Vector3(10, 0, 10), SpriteOf(16, 16));
        var found = new List<Renderer>();
        var view = View(0, 0, 9, 20);
        // Files the sprite under its small box, x from 9.5 to 10.5, which the view ending at 9
        // does not reach. Without this query the swap would not test a stale entry.
        registry.CollectInView(view, ~0, found);
        Assert.Empty(found);

        r.sprite = SpriteOf(64, 16); // 4 units wide now: reaches x = 8
        registry.CollectInView(view, ~0, found);
        Assert.Equal(new Renderer[] { r }, found);

        // Refiled under its new box: a view on its far edge finds it too.
        registry.CollectInView(View(11.8f, 9, 12, 11), ~0, found);
        // The view starts at x = 11.8, which only the new box from 8 to 12 reaches.
        Assert.Equal(new Renderer[] { r }, found);
    }

    [Fact]
    public void A_view_gives_its_renderers_in_draw_order_by_layer_order_height_then_registration()
    {
        using var world = new TestWorld();
        SortingLayers.Set(new[] { "Ground", "Default", "Characters" });
        try
        {
            var registry = world.Runtime.System<RenderRegistry>();
            string[] layers = { "Ground", "Default", "Characters", "Unknown" };
            var sprite = SpriteOf(16, 16);
            var made = new List<SpriteRenderer>();
            for (int i = 0; i < 300; i++)
            {
                // Sprites stand in rows of 20 at five heights. With four layer names and three
                // orders that makes 60 combinations, each shared by five of the 300 sprites, so
                // the registration order has real ties to settle.
                var r = Walker($"R{i}", new Vector3(i % 20, (i * 7 % 5) * 0.5f, i / 20), sprite);
                r.sortingLayerName = layers[i * 11 % 4];
                r.sortingOrder = i * 13 % 3 - 1;
                made.Add(r);
            }
            // Switched off and on again: it now counts as registered last.
            made[4].Enabled = false;
            made[4].Enabled = true;
            made[5].Enabled = false;
            // The order registration should have now: 4 moved to the end and 5 missing because it
            // is still off.
            var enabledOrder = made.Where(r => r != made[4] && r != made[5]).Append(made[4]).ToList();

            var found = new List<Renderer>();
            // Takes in columns 3 to 13 and rows 2 to 12. Sprite 4 stands in row 0, outside it, so
            // its late place shows only in InDrawOrder below.
            var view = View(3.2f, 2.2f, 12.7f, 11.6f);
            registry.CollectInView(view, ~0, found);
            var expected = enabledOrder.Where(r => view.Intersects(r.WorldBounds))
                .OrderBy(r => SortingLayers.IndexOf(r.sortingLayerName)).ThenBy(r => r.sortingOrder)
                .ThenBy(r => r.Owner.Position.Y).ThenBy(r => enabledOrder.IndexOf(r)).ToList();
            // Guards against a view so empty that almost any order would pass.
            Assert.True(expected.Count > 50);
            Assert.Equal(expected.Cast<Renderer>(), found);
            Assert.Equal(enabledOrder.OrderBy(r => SortingLayers.IndexOf(r.sortingLayerName)).ThenBy(r => r.sortingOrder)
                .ThenBy(r => r.Owner.Position.Y).ThenBy(r => enabledOrder.IndexOf(r)).Cast<Renderer>(), registry.InDrawOrder());
        }
        finally { SortingLayers.Set(Array.Empty<string>()); }
    }

    [Fact]
    public void A_depth_sorted_layer_draws_what_stands_further_back_first_and_a_sorting_group_keeps_its_parts_together()
    {
        using var world = new TestWorld();
        // The second list names the layers sorted by depth; the others go by order and height.
        SortingLayers.Set(new[] { "Default", "Standing", "Sky" }, new[] { "Standing" });
        try
        {
            var registry = world.Runtime.System<RenderRegistry>();
            var sprite = SpriteOf(16, 16);
            var ground = Walker("Ground", new Vector3(0, 0, 5), sprite);
            // A character north of the tree (further back), its head higher up than its feet, in front of its body.
            var player = new SceneObject("Player") { LocalPosition = new Vector3(0, 0.1f, 2.6f) };
            // Makes the parts sort by the player's own position, while their orders 10 and 11 rank
            // them inside the group.
            player.AddComponent<SortingGroup>();
            var body = Walker("Body", new Vector3(0, 0, 0.3f), sprite, player);
            var head = Walker("Head", new Vector3(0, 0, 1.2f), sprite, player);
            (body.sortingOrder, head.sortingOrder) = (10, 11);
            var tree = Walker("Tree", new Vector3(0.4f, 0, 2f), sprite);
            var sky = Walker("Tint", new Vector3(0, 5, 0), sprite);
            foreach (var r in new[] { body, head, tree }) r.sortingLayerName = "Standing";
            sky.sortingLayerName = "Sky";

            // The player at z = 2.6 is further back than the tree at 2, so both parts come before
            // it, despite the player's greater height.
            Assert.Equal(new Renderer[] { ground, body, head, tree, sky }, registry.InDrawOrder());
            // Walked round to the front of the tree, it is drawn over it.
            player.LocalPosition = new Vector3(0, 0.1f, 1.4f);
            // The head now stands at z = 1.4 + 1.2 = 2.6, still behind the tree by its own
            // position; only the group, at 1.4, brings it in front along with the body.
            Assert.Equal(new Renderer[] { ground, tree, body, head, sky }, registry.InDrawOrder());
        }
        finally { SortingLayers.Set(Array.Empty<string>()); }
    }

    [Fact]
    public void Cameras_come_by_depth_with_ties_in_the_order_they_were_enabled()
    {
        using var world = new TestWorld();
        var registry = world.Runtime.System<RenderRegistry>();
        Camera Make(string name, float depth)
        {
            var c = new SceneObject(name).AddComponent<Camera>();
            // Set after the camera has been added, so the registry must sort by the present depth
            // and not by the one it was registered with.
            c.depth = depth;
            return c;
        }
        var ui = Make("UI", 5);
        var main = Make("Main", 0);
        var mini = Make("Mini", 5);
        var under = Make("Under", -1);
        mini.Owner.SetActive(false);
        Assert.Equal(new[] { under, main, ui }, registry.CamerasByDepth());
        mini.Owner.SetActive(true);
        // UI and Mini share depth 5; Mini was enabled again later, so it follows.
        Assert.Equal(new[] { under, main, ui, mini }, registry.CamerasByDepth());
    }

    [Fact]
    public void Querying_a_view_with_moving_renderers_allocates_nothing_at_rest()
    {
        using var world = new TestWorld();
        var registry = world.Runtime.System<RenderRegistry>();
        var sprite = SpriteOf(16, 24);
        var walkers = new List<SpriteRenderer>();
        for (int i = 0; i < 2000; i++) walkers.Add(Walker($"W{i}", new Vector3(i % 50, 0, i / 50), sprite));
        new SceneObject("Camera").AddComponent<Camera>();
        var found = new List<Renderer>();

        // One frame's work: every seventh walker sways up to 3 units in x, so some are refiled,
        // and then each camera queries the view.
        void Frame(int f)
        {
            for (int i = 0; i < walkers.Count; i += 7) walkers[i].Owner.LocalPosition = new Vector3(i % 50 + MathF.Sin(f + i) * 3, 0, i / 50);
            var cameras = registry.CamerasByDepth();
            // An index loop, since foreach over a list typed as an interface would allocate an
            // enumerator and spoil the count.
            for (int c = 0; c < cameras.Count; c++) registry.CollectInView(View(5, 5, 30, 20), ~0, found);
        }

        for (int f = 0; f < 20; f++) Frame(f); // buffers grow, buckets are made
        // Counts this thread only, so tests running in parallel do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 20; f < 120; f++) Frame(f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Makes sure the zero was not reached by finding nothing.
        Assert.NotEmpty(found);
    }
}
