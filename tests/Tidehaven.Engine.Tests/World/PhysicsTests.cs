/*
 * Checks ray casts, overlap queries, trigger events and body movement against small scenes whose
 * distances can be worked out by hand. Each test opens its own TestWorld, places colliders through
 * WorldFixtures and then asks the static Physics class, which takes no world argument, so the
 * TestWorld comes first in every test. Queries are asked straight after a move, while trigger
 * events and body motion appear only once world.Frame or PhysicsWorld.Run has stepped. The nested
 * handler components record the trigger callbacks for comparison.
 */
using System.Numerics;
using Tidehaven.Engine;

namespace Tidehaven.Engine.Tests.World;

public class PhysicsTests
{
    /// <summary>
    /// Keeps the events as text in the order they arrive, so one list comparison checks kind,
    /// partner, order and count together.
    /// </summary>
    sealed class TriggerJournal : Component, ITriggerHandler
    {
        public List<string> journal = new();
        public void OnTriggerEnter(Collider other) => journal.Add("enter " + other.Name);
        public void OnTriggerStay(Collider other) => journal.Add("stay " + other.Name);
        public void OnTriggerExit(Collider other) => journal.Add("exit " + other.Name);
    }

    static readonly Vector3 Down = -Vector3.UnitY;

    [Fact]
    public void Ray_hits_the_nearest_of_overlapping_colliders_and_respects_masks()
    {
        using var world = new TestWorld();
        // All three shapes cross the line x = 0, z = 0 and are made from the lowest up, so a query
        // that answered in creation order would return Ground first.
        var ground = WorldFixtures.Box<BoxCollider>(new Vector3(0, 0, 0), new Vector3(10, 0.1f, 10), name: "Ground");
        var tree = WorldFixtures.Box<BoxCollider>(new Vector3(0.2f, 1, 0), new Vector3(1, 1, 1), name: "Tree");
        var pickup = WorldFixtures.Box<SphereCollider>(new Vector3(0, 2, 0.1f), new Vector3(1, 1, 1), trigger: true, name: "Pickup");
        pickup.Owner.Layer = 8;

        Assert.True(Physics.Raycast(new Vector3(0, 10, 0), Down, out var hit));
        Assert.Same(pickup, hit.Collider);
        // The ray passes 0.1 beside the centre of a sphere of radius 0.5, so it enters sqrt(0.25 -
        // 0.01) = sqrt(0.24) above y = 2, about 7.51 below the start.
        Assert.Equal(8 - MathF.Sqrt(0.24f), hit.Distance, 4);

        // The mask has every bit set but bit 8, the layer of Pickup, so the next surface down is
        // the top of Tree at y = 1.5.
        Assert.True(Physics.Raycast(new Vector3(0, 10, 0), Down, float.PositiveInfinity, ~(1 << 8), out hit));
        Assert.Same(tree, hit.Collider);
        Assert.Equal("Tree", hit.Object.Name);

        // Here the mask is left alone and Pickup is skipped for being a trigger, which gives the
        // same answer by another route.
        Assert.True(Physics.Raycast(new Ray(new Vector3(0, 10, 0), Down), out hit, hitTriggers: false));
        Assert.Same(tree, hit.Collider);

        // The nearest surface is about 7.51 away, so a reach of 7 ends just short of it.
        Assert.False(Physics.Raycast(new Vector3(0, 10, 0), Down, 7f, LayerMask.Everything, out _));
        // Hits come sorted by distance: about 7.51, 8.5 and 9.95.
        Assert.Equal(new Collider[] { pickup, tree, ground }, Physics.RaycastAll(new Ray(new Vector3(0, 10, 0), Down)).Select(h => h.Collider));

        // A ray that starts inside a shape passes through it.
        Assert.True(Physics.RaycastDown(new Vector3(0.2f, 1, 0), LayerMask.Everything, out hit));
        Assert.Same(ground, hit.Collider);

        // A disabled collider drops out of queries at once, with no frame in between.
        tree.Enabled = false;
        Assert.True(Physics.Raycast(new Vector3(0, 10, 0), Down, float.PositiveInfinity, ~(1 << 8), out hit));
        Assert.Same(ground, hit.Collider);
    }

    [Fact]
    public void Ray_sees_a_collider_moved_by_its_transform_in_the_same_frame()
    {
        using var world = new TestWorld();
        var box = WorldFixtures.Box<BoxCollider>(Vector3.Zero, Vector3.One);
        // Asking once before the move matters: the later queries must not answer from anything
        // kept from this one.
        Assert.True(Physics.RaycastDown(new Vector3(0, 5, 0), LayerMask.Everything, out _));
        box.Owner.Position = new Vector3(30, 0, -12);
        Assert.False(Physics.RaycastDown(new Vector3(0, 5, 0), LayerMask.Everything, out _));
        // The point lies 0.4 from the new centre on both axes, just inside the half size of 0.5.
        Assert.True(Physics.RaycastDown(new Vector3(30.4f, 5, -12.4f), LayerMask.Everything, out var hit));
        Assert.Same(box, hit.Collider);
        Assert.True(Physics.Raycast(new Vector3(-50, 0.2f, -12), Vector3.UnitX, out hit));
        // The near face is at x = 30 - 0.5 = 29.5, and the ray starts at x = -50.
        Assert.Equal(79.5f, hit.Distance, 3);
    }

    /// <summary>
    /// The strings pick the way of moving in the switch below. A string without a case of its own
    /// lands in the default branch, so a new row needs a new case.
    /// </summary>
    [Theory]
    [InlineData("itself")]
    [InlineData("its parent")]
    [InlineData("twice between queries")]
    [InlineData("while disabled")]
    public void Moved_collider_is_found_at_its_new_place_by_rays_and_overlaps(string moved)
    {
        using var world = new TestWorld();
        var cart = new SceneObject("Cart");
        var box = WorldFixtures.Box<BoxCollider>(Vector3.Zero, Vector3.One);
        box.Owner.SetParent(cart);
        // A second collider that stays put, so the queries must tell a moved shape from an unmoved
        // one.
        WorldFixtures.Box<BoxCollider>(new Vector3(10, 0, 0), Vector3.One, name: "Still");
        Assert.True(Physics.RaycastDown(new Vector3(0, 5, 0), LayerMask.Everything, out _));

        var at = new Vector3(30, 0, -12);
        switch (moved)
        {
            case "itself": box.Owner.Position = at; break;
            // The box sits at the cart's origin, so moving only the cart carries the box to the
            // same place as moving it directly.
            case "its parent": cart.Position = at; break;
            case "twice between queries":
                // No query runs between the two moves. The check at (5, 5, 5) further down shows
                // that nothing is left at this halfway place.
                box.Owner.Position = new Vector3(5, 0, 5);
                box.Owner.Position = at;
                break;
            // The move happens while the collider is off, so enabling it again has to pick up the
            // new position, not the one it had when it was switched off.
            default:
                box.Enabled = false;
                box.Owner.Position = at;
                box.Enabled = true;
                break;
        }

        Assert.False(Physics.RaycastDown(new Vector3(0, 5, 0), LayerMask.Everything, out _));
        Assert.False(Physics.RaycastDown(new Vector3(5, 5, 5), LayerMask.Everything, out _));
        Assert.True(Physics.RaycastDown(new Vector3(30.4f, 5, -12.4f), LayerMask.Everything, out var hit));
        Assert.Same(box, hit.Collider);
        Assert.Equal(new Collider[] { box }, Physics.OverlapBox(at, new Vector3(0.2f)));

        // The next move is heard too.
        box.Owner.Position = new Vector3(-20, 0, 7);
        Assert.False(Physics.RaycastDown(new Vector3(30, 5, -12), LayerMask.Everything, out _));
        Assert.True(Physics.RaycastDown(new Vector3(-20, 5, 7), LayerMask.Everything, out hit));
        Assert.Same(box, hit.Collider);
    }

    [Fact]
    public void Sprite_collider_is_hit_only_on_opaque_pixels()
    {
        using var world = new TestWorld();
        // 2x2 pixels, 2 per unit: one world unit square; the top-left pixel is see-through.
        var image = new ImageData(2, 2);
        // Pixel (0, 0) is never set and stays transparent; it is the top-left one, so row 0 is the
        // top row of the image.
        image.SetPixel(1, 0, Color.White);
        image.SetPixel(0, 1, Color.White);
        image.SetPixel(1, 1, Color.White);
        // The turn of 90 degrees about x lays the upright sprite flat at y = 1, facing the
        // downward rays.
        var o = new SceneObject("Chair") { Position = new Vector3(0, 1, 0), Rotation = Rotations.Euler(90, 0, 0) };
        o.AddComponent<SpriteRenderer>().sprite = new Sprite(image, pixelsPerUnit: 2);
        var outline = o.AddComponent<SpriteCollider>();
        var floor = WorldFixtures.Box<BoxCollider>(Vector3.Zero, new Vector3(4, 0.1f, 4), name: "Floor");

        // Image up is world +z, so the top-left pixel covers x < 0, z > 0.
        Assert.True(Physics.RaycastDown(new Vector3(-0.25f, 5, 0.25f), LayerMask.Everything, out var hit));
        // The ray goes through the see-through pixel and on to the floor, so a miss on the sprite
        // still yields a hit that can be named.
        Assert.Same(floor, hit.Collider);
        Assert.True(Physics.RaycastDown(new Vector3(0.25f, 5, 0.25f), LayerMask.Everything, out hit));
        Assert.Same(outline, hit.Collider);
        // From y = 5 down to the sprite's plane at y = 1.
        Assert.Equal(4f, hit.Distance, 4);
        // The lower left pixel is opaque, so this would fail if the image were mapped upside down
        // along z.
        Assert.True(Physics.RaycastDown(new Vector3(-0.25f, 5, -0.25f), LayerMask.Everything, out hit));
        Assert.Same(outline, hit.Collider);
    }

    [Fact]
    public void Overlap_queries_find_colliders_in_the_order_they_were_made()
    {
        using var world = new TestWorld();
        var a = WorldFixtures.Box<BoxCollider>(new Vector3(0, 0, 0), Vector3.One, name: "A");
        var b = WorldFixtures.Box<SphereCollider>(new Vector3(1.4f, 0, 0), Vector3.One, name: "B");
        WorldFixtures.Box<BoxCollider>(new Vector3(5, 0, 0), Vector3.One, name: "C");

        // The query spans x from 0.4 to 1.2, while A ends at 0.5 and B, with radius 0.5, begins at
        // 0.9.
        Assert.Equal(new Collider[] { a, b }, Physics.OverlapSphere(new Vector3(0.8f, 0, 0), 0.4f));
        // Reaches x = -0.49, only 0.01 past A's face at -0.5.
        Assert.Equal(new Collider[] { a }, Physics.OverlapSphere(new Vector3(-0.8f, 0, 0), 0.31f));
        // A's nearest edge is 0.3 away on both x and z, which makes sqrt(0.18), about 0.424, and
        // so beyond 0.4. Comparing bounding boxes alone would wrongly report A.
        Assert.Empty(Physics.OverlapSphere(new Vector3(-0.8f, 0, 0.8f), 0.4f));
        Assert.Equal(new Collider[] { b }, Physics.OverlapBox(new Vector3(2, 0, 0), new Vector3(0.2f)));
    }

    [Fact]
    public void Triggers_report_enter_stay_and_exit_for_colliders_moved_by_their_transform()
    {
        using var world = new TestWorld();
        var sphere = WorldFixtures.Box<SphereCollider>(Vector3.Zero, new Vector3(2, 2, 2), trigger: true, name: "Catcher");
        var catcher = sphere.Owner.AddComponent<TriggerJournal>();
        var drop = WorldFixtures.Box<BoxCollider>(new Vector3(3, 0, 0), new Vector3(0.5f, 0.5f, 0.5f), name: "Drop");
        var dropJournal = drop.Owner.AddComponent<TriggerJournal>();

        // Drop begins at x = 2.75 and Catcher ends at x = 1, so this first frame must stay silent.
        world.Frame(0.02f);
        Assert.Empty(catcher.journal);

        // Drop now starts at x = 0.85, inside the radius of 1. The first frame after the move
        // gives enter and the second gives stay.
        drop.Owner.Position = new Vector3(1.1f, 0, 0);
        world.Frame(0.02f);
        world.Frame(0.02f);
        drop.Owner.Position = new Vector3(3, 0, 0);
        world.Frame(0.02f);
        // The exit belongs to the frame before; this extra one would expose a repeated exit or a
        // late stay.
        world.Frame(0.02f);

        Assert.Equal(new[] { "enter Drop", "stay Drop", "exit Drop" }, catcher.journal);
        // Only Catcher is a trigger and neither object has a Rigidbody, yet handlers on both sides
        // are called, each with the other's collider.
        Assert.Equal(new[] { "enter Catcher", "stay Catcher", "exit Catcher" }, dropJournal.journal);
    }

    [Fact]
    public void Trigger_carried_by_its_parent_reports_enter_stay_and_exit()
    {
        using var world = new TestWorld();
        var carrier = new SceneObject("Carrier") { Position = new Vector3(3, 0, 0) };
        var sphere = WorldFixtures.Box<SphereCollider>(Vector3.Zero, new Vector3(2, 2, 2), trigger: true, name: "Catcher");
        // Keeping the local position puts the sphere on the carrier at x = 3. Keeping the world
        // position would leave it at the origin, on top of Drop, and the first frame would already
        // report enter.
        sphere.Owner.SetParent(carrier, worldPositionStays: false);
        var catcher = sphere.Owner.AddComponent<TriggerJournal>();
        WorldFixtures.Box<BoxCollider>(Vector3.Zero, new Vector3(0.5f, 0.5f, 0.5f), name: "Drop");
        world.Frame(0.02f);
        Assert.Empty(catcher.journal);

        carrier.Position = new Vector3(0.5f, 0, 0);
        world.Frame(0.02f);
        world.Frame(0.02f);
        // At -0.5 the sphere still covers Drop, but no frame runs before the next move, so this
        // stop leaves no event behind.
        carrier.Position = new Vector3(-0.5f, 0, 0);
        carrier.Position = new Vector3(-3, 0, 0);
        world.Frame(0.02f);

        Assert.Equal(new[] { "enter Drop", "stay Drop", "exit Drop" }, catcher.journal);
    }

    /// <summary>
    /// Counts with plain integers because its callbacks run inside the measured loop, where the
    /// strings built by TriggerJournal would count as allocations.
    /// </summary>
    sealed class TriggerCounter : Component, ITriggerHandler
    {
        public int enters, stays, exits;
        public void OnTriggerEnter(Collider other) => enters++;
        public void OnTriggerStay(Collider other) => stays++;
        public void OnTriggerExit(Collider other) => exits++;
    }

    [Fact]
    public void Ray_casts_and_physics_steps_with_triggers_and_a_body_allocate_nothing()
    {
        using var world = new TestWorld();
        var zone = WorldFixtures.Box<BoxCollider>(Vector3.Zero, new Vector3(4, 1, 4), trigger: true, name: "Zone");
        var counter = zone.Owner.AddComponent<TriggerCounter>();
        WorldFixtures.Box<BoxCollider>(new Vector3(3, 0, 0), Vector3.One, name: "Wall");
        var boat = WorldFixtures.Box<BoxCollider>(new Vector3(-1, 0, 0), new Vector3(0.5f, 0.5f, 0.5f), name: "Boat");
        var body = boat.Owner.AddComponent<Rigidbody>();
        world.Frame(0.02f);
        var physics = PhysicsWorld.Instance;
        // Called directly and never turned into a delegate, so the captured variables need no heap
        // object of their own.
        void Step()
        {
            body.velocity = new Vector3(2, 0, 0.5f);
            // Runs the physics step alone, which keeps the rest of a frame's work out of the
            // measurement.
            physics.Run();
            Physics.RaycastDown(new Vector3(0.5f, 5, 0.5f), LayerMask.Everything, out _);
            Physics.Raycast(new Vector3(-10, 0, 0), Vector3.UnitX, out _);
        }
        // One unmeasured pass lets first-use work finish, such as buffers growing to size, before
        // the byte count is read.
        Step();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++) Step();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Proves that the loop really handled an overlapping trigger pair; otherwise zero bytes
        // could simply mean that nothing happened.
        Assert.True(counter.stays > 0);
    }

    [Fact]
    public void Growing_a_trigger_sphere_reaches_what_now_lies_inside_it()
    {
        using var world = new TestWorld();
        var sphere = WorldFixtures.Box<SphereCollider>(Vector3.Zero, new Vector3(1, 1, 1), trigger: true, name: "Catcher");
        var journal = sphere.Owner.AddComponent<TriggerJournal>();
        WorldFixtures.Box<BoxCollider>(new Vector3(2, 0, 0), new Vector3(0.5f, 0.5f, 0.5f), name: "Drop");
        world.Frame(0.02f);
        Assert.Empty(journal.journal);

        // Nothing moves here; only the radius changes. Drop begins at x = 1.75, outside the old
        // radius of 0.5 and inside the new one of 2.
        sphere.radius = 2f;
        world.Frame(0.02f);
        Assert.Equal(new[] { "enter Drop" }, journal.journal);
        // The query reaches back to z = 1.9, so overlap queries must see the new radius as well.
        Assert.Contains(sphere, Physics.OverlapSphere(new Vector3(0, 0, 2.5f), 0.6f));
    }

    [Fact]
    public void A_collider_that_goes_away_sends_exit_to_the_one_that_stays()
    {
        using var world = new TestWorld();
        var zone = WorldFixtures.Box<BoxCollider>(Vector3.Zero, new Vector3(4, 1, 4), trigger: true, name: "Zone");
        var journal = zone.Owner.AddComponent<TriggerJournal>();
        var a = WorldFixtures.Box<BoxCollider>(Vector3.Zero, Vector3.One, name: "A");
        var b = WorldFixtures.Box<BoxCollider>(new Vector3(1, 0, 0), Vector3.One, name: "B");
        world.Frame(0.02f);

        // Two ways of going away, disabling and destroying, must look the same to the zone: one
        // exit each in the next frame. The second frame shows that neither is repeated.
        a.Enabled = false;
        EngineObject.Destroy(b.Owner);
        world.Frame(0.02f);
        world.Frame(0.02f);

        Assert.Equal(new[] { "enter A", "enter B", "exit A", "exit B" }, journal.journal);
    }

    [Fact]
    public void Rigid_body_is_stopped_by_solid_colliders_and_slides_along_them()
    {
        using var world = new TestWorld();
        var boat = WorldFixtures.Box<BoxCollider>(Vector3.Zero, Vector3.One, name: "Boat");
        var body = boat.Owner.AddComponent<Rigidbody>();
        var shore = WorldFixtures.Box<BoxCollider>(new Vector3(3, 0, 0), new Vector3(1, 1, 20), name: "Shore");
        // A trigger in the path of the slide. Were it solid, the boat would be held at z = 1.4
        // instead of reaching 2.
        WorldFixtures.Box<BoxCollider>(new Vector3(1.5f, 0, 2), new Vector3(0.2f, 1, 0.2f), trigger: true, name: "Landing");

        for (int i = 0; i < 100; i++)
        {
            // Set anew for each frame, since contact takes away the part of the velocity that
            // points into the shore.
            body.velocity = new Vector3(5, 0, 1);
            world.Frame(0.02f);
        }

        var p = boat.Owner.Position;
        // Stopped at contact with the shore's face at x = 2.5.
        Assert.Equal(2f, p.X, 3);
        // 100 frames of 0.02 at speed 1 give 2 units along z, so touching the shore costs no
        // sideways speed.
        Assert.Equal(2f, p.Z, 3);
        Assert.Equal(0f, body.velocity.X);
        Assert.Equal(1f, body.velocity.Z);
        // The boat has slid to z = 2 and no longer covers z = 0, which leaves the shore as the
        // single match.
        Assert.Same(shore, Physics.OverlapBox(new Vector3(2.6f, 0, 0), new Vector3(0.05f)).Single());
    }

    [Fact]
    public void Tilemap_collider_makes_each_cell_solid_for_rays_and_bodies()
    {
        using var world = new TestWorld();
        var land = WorldFixtures.Layer("Land");
        var rock = WorldFixtures.Tile("rock");
        // Fills the column x = 4 from y = -2 to 2. With the extra cell at (6, 0), this leaves a
        // gap one cell wide at x = 5.
        WorldFixtures.Fill(land, rock, 4, -2, 4, 2);
        land.SetTile(new Vector3Int(6, 0), rock);
        var shore = land.Owner.AddComponent<TilemapCollider>();

        Assert.True(Physics.RaycastDown(new Vector3(4.3f, 5, 1.2f), LayerMask.Everything, out var hit));
        Assert.Same(shore, hit.Collider);
        // Cells are solid up to half a unit above the map's plane, so the top face is at y = 0.5.
        Assert.Equal(4.5f, hit.Distance, 4);
        Assert.False(Physics.RaycastDown(new Vector3(5, 5, 0), LayerMask.Everything, out _));
        Assert.True(Physics.Raycast(new Vector3(0, 0, 0.2f), Vector3.UnitX, out hit));
        Assert.Equal(3.5f, hit.Distance, 4);
        // Starts in the gap, so the ray meets the face of cell 6 at x = 5.5.
        Assert.True(Physics.Raycast(new Vector3(5, 0, 0), Vector3.UnitX, out hit));
        Assert.Equal(0.5f, hit.Distance, 4);
        Assert.Equal(new Collider[] { shore }, Physics.OverlapSphere(new Vector3(3.2f, 0, 2), 0.4f));
        // Spans x from 4.6 to 5.4 and so fits between the column's face at 4.5 and the empty cells
        // beside it.
        Assert.Empty(Physics.OverlapSphere(new Vector3(5, 0, 1), 0.4f));

        // A second collider over the same cells from another object, on a layer of its own.
        var other = new SceneObject("Other") { Layer = 2 }.AddComponent<TilemapCollider>();
        other.tilemap = land;
        world.Frame(0.02f);
        Assert.Equal(new Collider[] { shore, other }, Physics.OverlapSphere(new Vector3(3.2f, 0, 2), 0.4f));
        // The default ray cast layers leave out layer 2, so the second collider drops out.
        Assert.Equal(new Collider[] { shore }, Physics.OverlapSphere(new Vector3(3.2f, 0, 2), 0.4f, LayerMask.DefaultRaycastLayers));
        EngineObject.Destroy(other.Owner);
        world.Frame(0.02f);

        var boat = WorldFixtures.Box<SphereCollider>(Vector3.Zero, Vector3.One, name: "Boat");
        var body = boat.Owner.AddComponent<Rigidbody>();
        for (int i = 0; i < 60; i++)
        {
            body.velocity = new Vector3(4, 0, 0);
            world.Frame(0.02f);
        }
        // The sphere of radius 0.5 rests against the face at x = 3.5. Unhindered, 60 frames at
        // speed 4 would take it to 4.8.
        Assert.Equal(3f, boat.Owner.Position.X, 3);
        Assert.Equal(0f, body.velocity.X);
    }
}
