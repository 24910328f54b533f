/*
 * Runs the boat's landing place, saved colours and furniture copies against a world built by
 * BoatFixture. Saved state goes in through the callback given to Start, and the landing tests then
 * run a few frames before they read the result. The colour tests need no frames: a Paint builds a
 * boat's drawn parts on an inactive object, and switching that object on or off makes its
 * controller load or save. The furniture tests call BuildMobile themselves and then inspect the
 * containers and copies it leaves on the ship.
 */
using System.Numerics;
using Tidehaven.Engine;
using Tidehaven.Game.Interior;
using Tidehaven.Game.World.Boats;

namespace Tidehaven.Game.Tests.World;

/// <summary>The landing place remembered per map, the boat colours' saved value, and the exterior furniture copies.</summary>
public sealed class LandingAndColourTests : IDisposable
{
    /// <summary>
    /// Holds only the latest fixture, so Dispose reaches that one and a test that starts twice must
    /// dispose the first itself.
    /// </summary>
    BoatFixture? fixture;

    /// <summary>
    /// The callback goes to the fixture's constructor, which is how a test has its keys written
    /// before the boat and landing manager first run.
    /// </summary>
    BoatFixture Start(Action<BoatFixture>? before = null) => fixture = new BoatFixture(before);

    public void Dispose() => fixture?.Dispose();

    [Fact]
    public void A_landing_is_saved_as_the_map_and_the_place_and_a_restart_on_that_map_docks_there_instead_of_the_port()
    {
        var f = Start();
        f.landing.SetLandingArea(f.east);
        f.landing.save();
        Assert.Equal("MAP_1,east", f.prefs.getString(LandingManager.LastShipPosKey));

        // The first world must go before the second Start replaces the field, or nothing would
        // dispose it. The second world plays the restart and gets the saved text by hand.
        f.Dispose();
        var again = Start(b => b.prefs.set(LandingManager.LastShipPosKey, "MAP_1,east"));
        again.world.Frames(3);
        Assert.Same(again.east, again.landing.GetCurrentLandingArea());
        Assert.Equal(again.east.boatPoints[0]!.Position, again.ship.Owner.Position);
    }

    [Theory]
    [InlineData("MAP_2,east")]
    [InlineData("MAP_1")]
    [InlineData("MAP_1,east,2")]
    [InlineData("MAP_1,nowhere")]
    public void A_place_saved_for_another_map_or_malformed_is_ignored_and_the_next_save_writes_the_port(string saved)
    {
        // The fixture's map is MAP_1, so the four cases fail in turn on the map, on a missing
        // place, on a third field and on a place that no area carries. Each falls back to the
        // pier, the default port.
        var f = Start(b => b.prefs.set(LandingManager.LastShipPosKey, saved));
        f.world.Frames(3);
        Assert.Same(f.pier, f.landing.GetCurrentLandingArea());
        Assert.Equal(f.pier.boatPoints[0]!.Position, f.ship.Owner.Position);
        f.landing.save();
        Assert.Equal("MAP_1,pier", f.prefs.getString(LandingManager.LastShipPosKey));
        // A value that can't be used is dropped quietly: the fallback to the port is normal
        // behaviour, not an error in the log.
        Assert.Empty(f.world.Log.Errors);
    }

    [Fact]
    public void Without_a_port_or_a_saved_place_the_boat_stays_put_and_the_save_deletes_the_key()
    {
        var f = Start(b =>
        {
            // Both ways of choosing a place are closed here: no area is the default port, and the
            // saved text names another map.
            b.pier.isDefaultPort = false;
            b.prefs.set(LandingManager.LastShipPosKey, "MAP_2,pier");
        });
        f.world.Frames(3);
        Assert.Null(f.landing.GetCurrentLandingArea());
        // This is where the boat already lies in the fixture; with no landing area nothing may
        // move it.
        Assert.Equal(new Vector3(-6, 0, -1.5f), f.ship.Owner.Position);
        // With no current area there is nothing to write, and removing the old MAP_2 text keeps a
        // stale place from being read at the next start.
        f.landing.save();
        Assert.False(f.prefs.hasKey(LandingManager.LastShipPosKey));
    }

    [Fact]
    public void Places_set_while_the_boat_is_not_built_dock_it_at_the_last_one_and_a_shared_identifier_takes_the_first()
    {
        var f = Start();
        // A null ship stands for a boat not built yet: the two calls below may only record the
        // place, east first and then the pier.
        f.ship.ship = null;
        f.landing.SetLandingArea(f.east);
        f.landing.SetLandingArea(f.pier);
        // Moved away from both docks, so that any docking shows as a change of position.
        f.ship.Owner.Position = Vector3.Zero;
        f.world.Frames(2);
        Assert.Equal(Vector3.Zero, f.ship.Owner.Position);
        // Once the ship is there the pending docking is carried out, at the pier because it was
        // set last.
        f.ship.ship = f.wood;
        f.world.Frames(2);
        Assert.Equal(f.pier.boatPoints[0]!.Position, f.ship.Owner.Position);

        // Both areas now answer to "pier", and the lookup by text has to settle on the pier object
        // rather than on east.
        f.east.uniqueID = "pier";
        f.landing.SetLandingArea("pier");
        Assert.Same(f.pier, f.landing.GetCurrentLandingArea());
    }

    // ---- Colours ----

    sealed class Paint
    {
        public readonly BoatColorController controller;
        public readonly SpriteRenderer hull, hull2;
        public readonly Image sail;

        public Paint(string boat = "WoodBoat")
        {
            // Created inactive so that the name and the parts are in place before the controller
            // first wakes and loads.
            var o = new SceneObject(boat + "Colours", active: false);
            controller = o.AddComponent<BoatColorController>();
            controller.boatUniqueName = boat;
            hull = new SceneObject("Hull", o).AddComponent<SpriteRenderer>();
            hull2 = new SceneObject("Hull2", o).AddComponent<SpriteRenderer>();
            sail = new SceneObject("Sail", o).AddComponent<Image>();
            // The three parts cover the shapes a part can take: two sprite renderers, a single
            // image, and "flag" with nothing to draw, which must get no entry in the saved text.
            controller.boatColorParts =
            [
                new BoatColorPart { partUniqueName = "hull", partRenderer = hull, part2Renderer = hull2 },
                new BoatColorPart { partUniqueName = "sail", partImage = sail },
                new BoatColorPart { partUniqueName = "flag" },
            ];
        }

        /// <summary>
        /// Switching the owner is the trigger the tests rely on: on loads the colours, off saves
        /// them.
        /// </summary>
        public void Show(bool on) => controller.Owner.SetActive(on);
    }

    [Fact]
    public void Colours_are_saved_when_the_boat_goes_out_of_view_one_entry_a_drawn_part_in_the_game_number_format()
    {
        var f = Start();
        var paint = new Paint();
        paint.Show(true);
        // Only the first hull renderer is painted; the saved hull entry takes its colour from that
        // one and not from hull2.
        paint.hull.color = new Color(1, 0.5f, 0, 1);
        paint.sail.color = new Color(0, 0, 1, 0.25f);
        paint.Show(false);
        // An entry is red;green;blue;alpha;part closed by a bar, with a decimal comma: 0.5 is
        // written as 0,5 whatever the machine's culture.
        Assert.Equal("1;0,5;0;1;hull|0;0;1;0,25;sail|", f.prefs.getString("WoodBoat_color"));
    }

    [Fact]
    public void Showing_the_boat_loads_its_colours_onto_every_drawable_of_each_named_part()
    {
        // The "mast" entry matches no part of this boat and must not disturb the hull and sail
        // entries before it.
        var f = Start(b => b.prefs.set("Sloop_color", "1;0;0;1;hull|0;1;0;1;sail|0;0;0;1;mast|"));
        var paint = new Paint("Sloop");
        paint.Show(true);
        Assert.Equal(new Color(1, 0, 0, 1), paint.hull.color);
        Assert.Equal(new Color(1, 0, 0, 1), paint.hull2.color);
        Assert.Equal(new Color(0, 1, 0, 1), paint.sail.color);
    }

    [Theory]
    [InlineData("x;0;0;1;hull|0;1;0;1;sail|")]
    [InlineData("1;0;0;hull|0;1;0;1;sail|")]
    [InlineData("1;0;0;1|0;1;0;1;sail|")]
    [InlineData("NaN;0;0;1;hull|0;1;0;1;sail|")]
    public void A_damaged_colour_entry_is_skipped_and_logged_while_the_others_still_load_and_save(string saved)
    {
        // The hull entry is spoilt in four ways: a letter for a number, only three numbers, no
        // part name, and NaN, which parses as a float but is no colour. The sail entry after it is
        // sound in each case.
        var f = Start(b => b.prefs.set("WoodBoat_color", saved));
        var paint = new Paint();
        paint.Show(true);
        // White is the colour the renderer had before the load, so a rejected entry leaves no
        // half-applied channels.
        Assert.Equal(Color.White, paint.hull.color);
        Assert.Equal(new Color(0, 1, 0, 1), paint.sail.color);
        Assert.Contains(f.world.Log.Errors, e => e.Contains("WoodBoat_color"));
        paint.Show(false);
        // The save writes the colours now on show, so the damaged hull entry is replaced by a
        // sound white one.
        Assert.Equal("1;1;1;1;hull|0;1;0;1;sail|", f.prefs.getString("WoodBoat_color"));
    }

    [Fact]
    public void A_boat_with_nothing_drawn_writes_no_colour_key()
    {
        var f = Start();
        var o = new SceneObject("Bare");
        var controller = o.AddComponent<BoatColorController>();
        controller.boatUniqueName = "Yacht";
        // The part has a name but neither renderer nor image, so the save on switching off has no
        // entry to write and leaves the key out instead of storing an empty text.
        controller.boatColorParts = [new BoatColorPart { partUniqueName = "hull" }];
        o.SetActive(false);
        Assert.False(f.prefs.hasKey("Yacht_color"));
    }

    // ---- Exterior copies ----

    [Fact]
    public void Rebuilding_the_exterior_copies_keeps_the_containers_at_world_scale_1_whatever_their_anchors_scale()
    {
        var f = Start();
        // Doubling the first view's scale would double whatever hangs under it, unless the
        // container's own scale cancels it.
        f.views[0].LocalScale = new Vector3(2, 2, 2);
        // Repeated builds catch two slips: a correction that compounds from one build to the next,
        // and old containers left in the list beside the new ones.
        for (int i = 0; i < 3; i++)
        {
            f.ship.BuildMobile();
            f.world.Frame();
            Assert.Equal(2, f.ship.mobileAreas.Count);
            foreach (var container in f.ship.mobileAreas) AssertScaleOne(container.LossyScale);
        }
    }

    /// <summary>
    /// The signs of X and Y are ignored because a mirrored container has a negative scale there; Z
    /// has to be plus one.
    /// </summary>
    static void AssertScaleOne(Vector3 s) =>
        Assert.True(MathF.Abs(MathF.Abs(s.X) - 1) < 1e-4f && MathF.Abs(MathF.Abs(s.Y) - 1) < 1e-4f && MathF.Abs(s.Z - 1) < 1e-4f, $"world scale {s}");

    [Fact]
    public void Furniture_on_the_outside_decks_is_copied_into_both_containers_one_layer_a_deck_and_stripped_for_show()
    {
        var f = Start();
        var interior = new SceneObject("WoodBoatInterior");
        var store = interior.AddComponent<MyShip>();
        // Only its decks are wanted here: the store's own start would open the edit screen.
        store.Enabled = false;
        store.floors = new Floor[4];
        for (int d = 0; d < 4; d++)
        {
            // Deck 1 is the inside one, which leaves decks 0, 2 and 3: three decks in two
            // containers give the six copies expected below.
            var deck = store.floors[d] = new Floor { isOutside = d != 1 };
            deck._objects = new SceneObject("Furniture", new SceneObject("Deck" + d, interior));
            var piece = new SceneObject("Chair", deck._objects) { LocalPosition = new Vector3(1, 0, 2) };
            piece.AddComponent<BoxCollider>();
            new SceneObject("Picture", piece) { LocalPosition = new Vector3(0.3f, 0.1f, 0) }.AddComponent<SpriteRenderer>().sortingOrder = 7;
            // A helper object that must not be copied; the Single call on the copy's children
            // fails if it survives.
            new SceneObject("MoveChecker", deck._objects);
        }
        // The furniture is read from the current ship's decks, so this has to be set before the
        // build.
        f.ships.currentShip = interior;
        f.ship.BuildMobile();
        f.world.Frames(2);

        Assert.False(f.ship.IsFirstTimeBuilding());
        var copies = f.ship.instantiatedFurnituresParent;
        Assert.Equal(6, copies.Count);
        // Normal and mirrored alternate, three outside decks deep.
        float[] z = copies.Select(c => c.LocalPosition.Z).ToArray();
        // The step of 0.145 counts outside decks, not deck numbers: deck 2 lies at 0.145 and deck
        // 3 at 0.29, negative in the normal container and positive in the mirrored one.
        Assert.Equal(new[] { 0f, 0f, -0.145f, 0.145f, -0.29f, 0.29f }, z.Select(v => MathF.Round(v, 3)).ToArray());
        // Index 2 is the normal copy of the second outside deck, index 3 its mirrored twin.
        var normal = copies[2];
        Assert.Same(f.ship.mobileAreas[0], normal.Parent);
        var chair = normal.Children.Single(c => c.Exists());
        Assert.Equal("Chair", chair.Name);
        // The chair stood at (1, 0, 2) on the floor: its z of 2 becomes the height in the flat
        // view, and only a small depth of 0.02 remains to order the pieces. The mirrored copy has
        // the same depth with its sign turned.
        Assert.Equal(new Vector3(1, 2, 0.02f), chair.LocalPosition);
        // The picture's own offset of (0.3, 0.1, 0) is cleared in the copy, as is its sorting
        // order of 7 further down.
        Assert.Equal(Vector3.Zero, chair.GetChild(0).LocalPosition);
        Assert.Null(chair.GetComponent<BoxCollider>());
        Assert.Equal(0, chair.GetChild(0).GetComponent<SpriteRenderer>()!.sortingOrder);
        var mirrored = copies[3].Children.Single(c => c.Exists());
        Assert.Equal(new Vector3(1, 2, -0.02f), mirrored.LocalPosition);
    }
}
