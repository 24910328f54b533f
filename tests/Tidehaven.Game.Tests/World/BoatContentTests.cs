/*
 * Boots the game on the repository's own content and checks what was authored there: a view for
 * each boat and heading, the starter boat and its dock, and the sea, walls, camera bounds and
 * landing places of three maps. The tests first call BootToIsland, which drives frames until the
 * island has loaded, and then read the Ships, Ship and LandingManager singletons. Messages name
 * the map, landing place or boat, so that a failing loop points at the content to correct.
 */
using System.Numerics;
using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Interior;
using Tidehaven.Game.Core;
using Tidehaven.Game.Tests.Support;
using Tidehaven.Game.World.Boats;

namespace Tidehaven.Game.Tests.World;

/// <summary>The authored boats and landing places, and the starter boat at the end of the first load, on the repository's content.</summary>
public sealed class BoatContentTests : IDisposable
{
    static readonly string[] MapScenes = ["MyIsland", "MAP_1", "MAP_2"];

    readonly GameWorld world = new(withGateManagers: false);

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The callback runs after one frame, when Global.instance already exists but the load has not
    /// ended; callers use it for settings that the end of the load acts on.
    /// </summary>
    void BootToIsland(Action? beforeLoadEnds = null)
    {
        Assert.True(SceneManager.Boot(RepoContent.Root), string.Join("\n", world.Log.Errors));
        world.Frame();
        beforeLoadEnds?.Invoke();
        // The limit of 900 frames turns a load that hangs into a failed assertion with the logged
        // errors instead of an endless loop.
        for (int i = 0; i < 900 && !(SceneManager.ActiveSceneName == "MyIsland" && Loaded()); i++) world.Frame();
        world.Frames(10);
        Assert.True(Loaded(), string.Join("\n", world.Log.Errors));
    }

    /// <summary>
    /// A missing load screen or ship counts as not loaded and does not throw, so this can be polled
    /// from the first frame on.
    /// </summary>
    static bool Loaded() => LoadScreenManager.instance is { IsLoading: false } l && !Singleton.IsOpen(l.screen) && Ship.instance is { built: true };

    /// <summary>
    /// The number is a child index under the ship's pivot, from 4 to 9; children 0 to 3 have to
    /// stay hidden at these headings. 10 and 350 lie on either side of 0 and still pick different
    /// views.
    /// </summary>
    [BootContentTheory]
    [InlineData(90f, 4, "right")]
    [InlineData(10f, 5, "away")]
    [InlineData(350f, 6, "away-left")]
    [InlineData(270f, 7, "left")]
    [InlineData(200f, 8, "toward-left")]
    [InlineData(160f, 9, "toward")]
    public void Each_of_the_six_headings_shows_its_own_view_of_every_boat_with_a_seat(float heading, int dir, string view)
    {
        BootToIsland(() => Global.instance!.disableTutorial = true);
        var ship = Ship.instance!;
        var ships = Ships.instance!;
        Assert.True(ship.defaultController);
        for (int id = 0; id < ships.ships.Count; id++)
        {
            // The catalogue index and the ship's own settings are changed together, because the
            // loop switches boats by hand. ForceDirUpdate then picks the view at once, without a
            // frame in between.
            ships.actual = id;
            ship.ship = ships.ships[id];
            ship.Owner.Rotation = Rotations.Euler(0, heading, 0);
            ship.ForceDirUpdate();

            var views = ship.pivot!;
            for (int i = 0; i < views.ChildCount; i++) Assert.Equal(i == dir, views.GetChild(i).ActiveSelf);
            // Variants are looked up by catalogue index, so each view's boats array must keep the
            // order of the catalogue.
            var variant = views.GetChild(dir).GetComponent<ShipState>()!.boats[id]!;
            Assert.True(variant.ActiveSelf, $"{ships.ships[id].uniqueName} has no view {dir}");
            Assert.All(variant.GetComponentsInChildren<SpriteRenderer>(), r => Assert.NotNull(r.sprite));
            Assert.NotNull(ship.GetSit());
            var state = new Dictionary<string, object?>();
            ship.Report(state);
            Assert.Equal(view, state["headingView"]);
        }
    }

    [BootContentFact]
    public void With_the_tutorial_off_the_first_load_grants_the_wooden_boat_and_docks_it_at_the_island_port_with_the_stick_hidden()
    {
        BootToIsland(() => Global.instance!.disableTutorial = true);
        var ships = Ships.instance!;
        Assert.Equal("WoodBoat", ships.ships[0].uniqueName);
        Assert.True(ships.ships[0].hasShip);
        Assert.Equal(0, ships.actual);
        Assert.Equal("WoodBoat", Ship.instance!.GetShipSettings()!.uniqueName);
        var port = LandingManager.instance!.GetDefaultLandingArea()!;
        Assert.Same(port, LandingManager.instance.GetCurrentLandingArea());
        Assert.Equal(port.GetPoint()!.Position, Ship.instance.Owner.Position);
        var stick = InputJoystick.instance!;
        Assert.False(stick.IsLandingButtonShown());
        // The single condition fails if either image is drawn, so knob and background must both be
        // hidden.
        Assert.False(stick.knobImg!.Enabled || stick.backGroundImage!.Enabled);
    }

    [BootContentFact]
    public void Every_boat_has_its_texts_interior_and_exterior_and_every_map_a_port_with_a_dock_for_each_boat_on_the_water()
    {
        BootToIsland();
        var ships = Ships.instance!;
        Assert.True(ships.ships.Count >= 4);
        Assert.Equal(ships.ships.Count, ships.ships.Select(s => s.uniqueName).Distinct().Count());
        // An id has to equal the boat's place in the list, since the list and the view variants
        // are indexed by the same number.
        Assert.Equal(Enumerable.Range(0, ships.ships.Count), ships.ships.Select(s => s.id));
        foreach (var boat in ships.ships)
        {
            Assert.True(boat.boatSpeed > 0 && boat.boatZoom > 0 && boat.acceleration > 0 && boat.boatWeight > 0, boat.uniqueName);
            Assert.True(boat.exterior.Length > 0 && boat.exterior[0].Exists(), boat.uniqueName + " has no exterior container");
            // A missing interior, MyShip or floors array ends as an empty array, so the next
            // assertion fails with the boat's name and not with a null reference.
            var decks = boat.interior.OrNull()?.GetComponent<MyShip>()?.floors ?? [];
            Assert.True(decks.Length > 0 && decks[0].isOutside, boat.uniqueName + " has no outside first deck");
            if (boat.startWith) Assert.Equal(2, decks.Length);
            // Every deck has floor to stand furniture on, and its own parent for it.
            Assert.All(decks, d => Assert.True(d._tileMap.Exists() && (d._tileMap!.rows.Count > 0 || d._tileMap.runs.Count > 0) && d._objects.Exists() && d.floor.Exists(), boat.uniqueName));
            // This is a plain text search, so the key must be written exactly as key="..." in both
            // language files.
            foreach (var code in new[] { "en", "pt" })
                Assert.Contains($"key=\"{boat.showName}\"", File.ReadAllText(Path.Combine(RepoContent.Root, "Languages", $"Language-{code}.xml")));
        }

        foreach (var map in MapScenes)
        {
            if (SceneManager.ActiveSceneName != map) SceneManager.LoadScene(map);
            world.Frames(10);
            var walkable = world.Runtime.FindAll<Tilemap>().Single(t => t.Owner.Name == "Walkable");
            // Height is taken from the tilemap, so only a point's X and Z decide which cell it
            // falls in.
            bool OnLand(Vector3 p) => walkable.HasTile(walkable.WorldToCell(new Vector3(p.X, walkable.Owner.Position.Y, p.Z)));
            var nav = walkable.GetComponent<NavGrid>()!;
            var start = world.Runtime.Find("StartPos")!.Position;
            // One path object serves all the landing places and is read right after each
            // calculation. A true result is not enough: the status must be Complete too, which
            // rules out a path that stops short.
            var walk = new NavPath();
            // The boat is stopped by the cliffs as by the land, and never sails off the drawn sea.
            var ground = world.Runtime.FindAll<Tilemap>().Single(t => t.Owner.Name == "Ground");
            var wall = world.Runtime.Find("ShoreWallCells")!.GetComponent<Tilemap>()!;
            var cliff = ContentLibrary.Current.Get<TileBase>("tile-cliff");
            Assert.All(ground.UsedCells().Where(c => ground.GetTile(c) == cliff), c => Assert.True(wall.HasTile(c), $"{map}: the boat sails over the cliff at {c}"));
            var drawn = ground.CellBounds;
            Assert.All(world.Runtime.Find("SeaEdgeCells")!.GetComponent<Tilemap>()!.UsedCells(), c => Assert.True(
                c.X >= drawn.Min.X - 1 && c.X <= drawn.Max.X && c.Y >= drawn.Min.Y - 1 && c.Y <= drawn.Max.Y, $"{map}: the sea's edge {c} lies beyond the ground"));
            // Round the land runs a channel of open sea on every side, and the camera can follow the boat into it.
            var ring = world.Runtime.Find("SeaEdgeCells")!.GetComponent<Tilemap>()!.UsedCells().ToList();
            var land = wall.UsedCells().ToList();
            // The extra cell is the ring itself. With a channel of 3, say, and the outermost wall
            // at 10, the ring must stand at 14 or beyond, which leaves 11, 12 and 13 open.
            int room = ShoreWall.Channel + 1;
            Assert.True(ring.Min(c => c.X) <= land.Min(c => c.X) - room && ring.Max(c => c.X) >= land.Max(c => c.X) + room
                && ring.Min(c => c.Y) <= land.Min(c => c.Y) - room && ring.Max(c => c.Y) >= land.Max(c => c.Y) + room, $"{map}: the boat cannot sail round the land");
            var view = world.Runtime.Find("CameraBounds")!.GetComponent<SpriteRenderer>()!.WorldBounds;
            // The two corners may come out in either order along Z, as rows can run against the
            // world axis; hence the Min and Max on Z in the check, which allows a gap of 1 at each
            // side.
            var low = ground.CellToWorld(drawn.Min);
            var high = ground.CellToWorld(drawn.Max);
            Assert.True(view.Min.X - 10 <= low.X + 1 && view.Max.X + 10 >= high.X - 1 && view.Min.Z - 10 <= Math.Min(low.Z, high.Z) + 1
                && view.Max.Z + 10 >= Math.Max(low.Z, high.Z) - 1, $"{map}: the camera cannot show the whole sea");
            // Read again after each scene load, so that the landing areas are those of the map now
            // active.
            var manager = LandingManager.instance!;
            Assert.True(manager.landingAreas.Count >= 2, map + " has fewer than two landing places");
            Assert.Single(manager.landingAreas, a => a.isDefaultPort);
            Assert.Equal(manager.landingAreas.Count, manager.landingAreas.Select(a => a.uniqueID).Distinct().Count());
            foreach (var area in manager.landingAreas)
            {
                string where = $"{map}: {area.uniqueID}";
                Assert.DoesNotContain(',', area.uniqueID);
                Assert.Equal(Ship.LandingAreaTag, area.Owner.Tag);
                Assert.True(OnLand(area.playerPoint!.Position), where + ": the player would land in the water");
                // Landed, the player can walk from the shore to where the map starts them (the village on the harbour).
                Assert.True(nav.CalculatePath(area.playerPoint.Position, start, walk) && walk.status == NavPathStatus.Complete, where + ": no walk from the landing to the start");
                foreach (var boat in ships.ships)
                {
                    // Dock points are matched to boats by object name. None gives null and a
                    // readable message, while two with the same name make SingleOrDefault throw.
                    var point = area.boatPoints.SingleOrDefault(p => p!.Name == boat.uniqueName);
                    Assert.True(point is not null, $"{where} has no dock point for {boat.uniqueName}");
                    Assert.False(OnLand(point!.Position), $"{where}: {boat.uniqueName} docks on land");
                }
            }
        }
    }
}
