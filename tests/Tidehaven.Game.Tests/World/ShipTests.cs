/*
 * Drives a Ship through BoatFixture, which holds the world, the player, the joystick and two
 * landing areas, pier and east. Getting in or out only starts a fade, and its effects come once
 * RunFade has run; tests that just need to sail call Board() first. The stick eases ship.toSpeed,
 * the wanted velocity, and the sailing step turns that into body velocity, heading and lean. Tests
 * therefore set the stick or toSpeed, step a frame and read the boat. PlaceBoat moves the boat
 * into and out of the landing areas.
 */
using System.Numerics;
using Tidehaven.Engine;
using Tidehaven.Game.World.Boats;

namespace Tidehaven.Game.Tests.World;

/// <summary>Boarding, sailing and landing: the fades and the world lock, the stick, the sailing step and the shore.</summary>
public sealed class ShipTests : IDisposable
{
    readonly BoatFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Measures the distance between the points, so the tolerance bounds the whole error and not
    /// each axis by itself.
    /// </summary>
    static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void The_boat_is_built_from_the_active_boat_and_docked_at_the_default_port()
    {
        Assert.Same(f.wood, f.ship.GetShipSettings());
        AssertNear(f.pier.boatPoints[0]!.Position, f.ship.Owner.Position);
        Assert.Same(f.pier, f.landing.GetCurrentLandingArea());
        // Heading 90 shows the right-facing view with the wooden boat's variant only.
        Assert.Equal(0, f.ship.dir);
        Assert.True(f.views[0].ActiveSelf);
        Assert.True(f.states[0].boats[0]!.ActiveSelf);
        Assert.False(f.states[0].boats[1]!.ActiveSelf);
        Assert.False(f.views[2].ActiveSelf);
        // Docked, the boat has its touch collider on and the solid object off. Boarding swaps the
        // two and landing swaps them back.
        Assert.True(f.ship.touchCollider!.Enabled);
        Assert.False(f.solid.ActiveSelf);
    }

    [Fact]
    public void Boarding_and_landing_go_through_the_fades_and_lock_the_world_until_the_screen_is_covered()
    {
        f.ship.GetInto(f.ship.Owner);
        Assert.True(f.global.lockGame);
        // The lock comes at once, but the player does not drive until the fade has run.
        Assert.Null(f.player.driving);
        f.RunFade();

        Assert.Same(f.ship, f.player.driving);
        Assert.False(f.global.lockGame);
        Assert.False(f.ship.touchCollider!.Enabled);
        Assert.True(f.solid.ActiveSelf);
        Assert.True(f.joystick.knobImg!.Enabled && f.joystick.backGroundImage!.Enabled);
        Assert.Equal(f.wood.boatSpeed, f.joystick.boatFactor);
        // Boarded inside the pier's area: the button is offered at once.
        Assert.True(f.joystick.IsLandingButtonShown());
        Assert.Same(f.pier, f.landing.GetPassingLandingArea());

        // This spot lies between the two areas, so leaving the pier must clear both the button and
        // the passing area before the east one is entered.
        f.PlaceBoat(new Vector3(0, 0, -1.5f));
        Assert.False(f.joystick.IsLandingButtonShown());
        Assert.Null(f.landing.GetPassingLandingArea());
        f.PlaceBoat(new Vector3(6.5f, 0, -1.5f));
        Assert.True(f.joystick.IsLandingButtonShown());
        Assert.Same(f.east, f.landing.GetPassingLandingArea());

        // Leaves the boat with some wanted velocity, so the zero checked after landing shows that
        // landing clears it.
        f.ship.toSpeed = new Vector3(2, 0, 0);
        f.joystick.Land();
        Assert.True(f.global.lockGame);
        Assert.False(f.joystick.IsLandingButtonShown());
        // Land() locks the world and hides the button, but the drive goes on until the fade has
        // run.
        Assert.Same(f.ship, f.player.driving);
        f.RunFade();

        Assert.Null(f.player.driving);
        Assert.False(f.global.lockGame);
        // The height is taken from the player itself, so only x and z are really compared.
        AssertNear(new Vector3(7, f.player.Owner.Position.Y, 1.5f), f.player.Owner.Position);
        AssertNear(f.east.boatPoints[0]!.Position, f.ship.Owner.Position);
        Assert.Equal(Vector3.Zero, f.body.velocity);
        Assert.Equal(Vector3.Zero, f.ship.toSpeed);
        // Landing moves the docked place from the pier to the east area, where the boat now lies.
        Assert.Same(f.east, f.landing.GetCurrentLandingArea());
        Assert.True(f.ship.touchCollider.Enabled);
        Assert.False(f.solid.ActiveSelf);
        Assert.False(f.joystick.knobImg.Enabled || f.joystick.backGroundImage!.Enabled);
        Assert.Equal(0, f.joystick.boatFactor);
        // Docked facing west: the mirrored view.
        Assert.Equal(2, f.ship.dir);
        Assert.True(f.views[2].ActiveSelf && !f.views[0].ActiveSelf);
    }

    /// <summary>
    /// The columns are the world lock, a running cinematic, whether that cinematic leaves the
    /// player free, and the expected button. The lock hides the button by itself; a cinematic hides
    /// it only while freePlayer is false.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, true)]
    [InlineData(true, false, false, false)]
    [InlineData(false, true, false, false)]
    [InlineData(false, true, true, true)]
    public void The_landing_button_waits_while_the_world_is_locked_or_a_cinematic_holds_the_player(bool locked, bool cinematic, bool freePlayer, bool shown)
    {
        f.Board();
        // Boarding happens inside the pier's area, so the boat first leaves it. The move to x = 7
        // is then a fresh entry, judged under the flags set in between.
        f.PlaceBoat(new Vector3(0, 0, -1.5f));
        f.global.lockGame = locked;
        f.world.Cinematics.isOnCinematic = cinematic;
        f.world.Cinematics.freePlayer = freePlayer;
        f.PlaceBoat(new Vector3(7, 0, -1.5f));
        Assert.Equal(shown, f.joystick.IsLandingButtonShown());
    }

    [Fact]
    public void Landing_outside_any_area_only_ends_the_drive_and_keeps_the_docked_place()
    {
        f.Board();
        f.PlaceBoat(new Vector3(0, 0, -4));
        f.ship.GetOut();
        f.RunFade();
        Assert.Null(f.player.driving);
        // No area is being passed here, and landing does not overwrite the docked place with that
        // null.
        Assert.Same(f.pier, f.landing.GetCurrentLandingArea());
    }

    // ---- The stick ----

    [Theory]
    [InlineData(200f, 0f, 48f, 0f)]
    [InlineData(-90f, 120f, -28.8f, 38.4f)]
    [InlineData(0f, -30f, 0f, -30f)]
    [InlineData(0f, 0f, 0f, 0f)]
    public void A_drag_keeps_the_knob_within_the_circle_and_gives_its_direction_only(float x, float y, float knobX, float knobY)
    {
        f.Board();
        // The circle's radius is 48. A drag to (-90, 120) is 150 long and is scaled by 48 / 150 =
        // 0.32 to (-28.8, 38.4), while (0, -30) lies inside and stays as it is.
        f.joystick.DragTo(f.StickScreen(new Vector2(x, y)));
        var knob = f.joystick.knob!.anchoredPosition;
        Assert.Equal(knobX, knob.X, 2);
        Assert.Equal(knobY, knob.Y, 2);
        // Normalizing a zero vector would give NaN, so a centred knob expects zero. The pull of 30
        // still expects length 1, because the speed carries no strength.
        var expected = knob.Length() > 1e-5f ? Vector2.Normalize(knob) : Vector2.Zero;
        AssertNear(new Vector3(expected, 0), f.joystick.speed);
    }

    [Fact]
    public void A_drag_on_foot_resets_the_stick()
    {
        // Set by hand, so the check below can tell that the drag was ended. Nobody has boarded in
        // this test.
        f.joystick.isDrag = true;
        f.joystick.DragTo(f.StickScreen(new Vector2(40, 0)));
        Assert.Equal(Vector3.Zero, f.joystick.speed);
        Assert.Equal(Vector2.Zero, f.joystick.knob!.anchoredPosition);
        Assert.False(f.joystick.isDrag);
    }

    [Fact]
    public void The_stick_eases_the_wanted_velocity_by_real_time_and_pushing_up_steers_north()
    {
        f.Board();
        // A factor of 10 and an acceleration of 2 replace the wooden boat's own values to give
        // round numbers below.
        f.joystick.boatFactor = 10;
        f.wood.acceleration = 2;
        f.joystick.DragTo(f.StickScreen(new Vector2(0, 100)));

        f.world.Frame(0.02f);
        // One step of 0.02 s at acceleration 2 goes 4 % of the way to 10 towards +z.
        AssertNear(new Vector3(0, 0, 0.4f), f.ship.toSpeed);

        // Here 0.5 s times acceleration 2 makes a share of 1, so the velocity arrives at its
        // target in one step.
        f.world.Frame(0.5f);
        AssertNear(new Vector3(0, 0, 10), f.ship.toSpeed);

        // Letting go makes zero the target, and the same 4 % step takes 0.4 off 10, leaving 9.6.
        f.joystick.OnPointerUp(null!);
        f.world.Frame(0.02f);
        AssertNear(new Vector3(0, 0, 9.6f), f.ship.toSpeed);
    }

    [Fact]
    public void The_arrow_keys_and_wasd_steer_like_a_full_pull_of_the_stick()
    {
        f.Board();
        Input.SetKey(Key.D, true);
        Input.Advance();
        f.world.Frame(0.5f);
        AssertNear(new Vector3(f.wood.boatSpeed, 0, 0), f.ship.toSpeed);
        Input.SetKey(Key.D, false);
        Input.SetKey(Key.Down, true);
        Input.Advance();
        // The frame is long enough for the easing to arrive, so the check also shows that no
        // eastward speed remains once D is released.
        f.world.Frame(0.5f);
        AssertNear(new Vector3(0, 0, -f.wood.boatSpeed), f.ship.toSpeed);
    }

    // ---- Sailing ----

    [Theory]
    [InlineData(3f, 3f, 3f, -5f * 9f / 25f)]
    [InlineData(1f, 3f, 1f, -5f / 25f)]
    [InlineData(1.5811388f, 10f, 2.5f, -1.25f)]
    [InlineData(3f, 10f, 9f, -5f)]
    public void Speed_grows_with_the_square_of_the_pull_up_to_the_boat_speed_and_the_boat_leans_with_it(float pull, float boatSpeed, float speed, float lean)
    {
        f.Board();
        f.wood.boatSpeed = boatSpeed;
        // Along the heading, so the boat does not turn; the stick holds the pull where it is.
        f.ship.toSpeed = new Vector3(pull, 0, 0);
        f.joystick.speed = Vector3.UnitX;
        f.joystick.boatFactor = pull;
        f.world.Frame(0.02f);
        // The speed is the pull squared, capped at boatSpeed: a pull of 3 gives 9, which a boat
        // speed of 3 cuts to 3 and one of 10 lets through.
        Assert.Equal(speed, f.body.velocity.Length(), 3);
        // The lean follows the square of the resulting speed: -5 * speed² / 25, going no further
        // than -5. A speed of 2.5 gives -5 * 6.25 / 25 = -1.25, and a speed of 9 is already at the
        // limit.
        Assert.Equal(lean, f.ship.swing!.rotationOffset, 3);
    }

    [Fact]
    public void A_heavier_boat_turns_more_slowly_and_a_boat_at_rest_does_not_turn()
    {
        f.Board();
        // Puts the boat back to heading 90, runs one sailing step and returns the signed change of
        // heading in degrees. The common start makes the runs comparable.
        float Turn(float weight, Vector3 wanted)
        {
            f.ship.Owner.Rotation = Rotations.Euler(0, 90, 0);
            f.wood.boatWeight = weight;
            f.ship.toSpeed = wanted;
            f.world.Frame(0.02f);
            return Mathx.DeltaAngle(90, f.ship.Heading());
        }
        // North is heading 0, so turning towards it from 90 gives a negative change.
        var north = new Vector3(0, 0, 1.7f);
        float light = Turn(1f, north), heavy = Turn(4f, north);
        Assert.True(light < 0 && heavy < 0 && MathF.Abs(light) > MathF.Abs(heavy), $"light {light}, heavy {heavy}");
        // So small a velocity counts as rest: the heading holds although the vector still points
        // north.
        Assert.Equal(0, Turn(1f, new Vector3(0, 0, 1e-6f)), 3);
    }

    /// <summary>
    /// The flag chooses between two sets of views. Without it, 180 still belongs to view 0 and
    /// anything just past it to view 2; with it, 45 already belongs to view 4 while 44.9 is view 5.
    /// </summary>
    [Theory]
    [InlineData(false, 180f, 0)]
    [InlineData(false, 180.5f, 2)]
    [InlineData(false, 0f, 0)]
    [InlineData(true, 45f, 4)]
    [InlineData(true, 44.9f, 5)]
    [InlineData(true, 135f, 9)]
    [InlineData(true, 200f, 8)]
    [InlineData(true, 300f, 7)]
    [InlineData(true, 320f, 6)]
    public void The_heading_picks_the_direction_view(bool defaultController, float heading, int dir) =>
        Assert.Equal(dir, Ship.DirFor(heading, defaultController));

    [Fact]
    public void The_shore_stops_the_boat_where_the_walkable_land_begins()
    {
        var land = new SceneObject("Walkable").AddComponent<Tilemap>();
        var sand = new Tile { Id = "sand" };
        for (int x = -10; x <= 10; x++)
            for (int row = 1; row <= 4; row++) land.SetTile(new Vector3Int(x, row), sand);
        // Added once the land is laid and followed by a frame, so the wall finds the tiles it is
        // built from.
        f.ship.Owner.AddComponent<ShoreWall>();
        f.world.Frame();
        f.Board();
        f.ship.Owner.Rotation = Rotations.Euler(0, 0, 0);
        f.ship.toSpeed = new Vector3(0, 0, 1.7f);
        for (int i = 0; i < 180; i++)
        {
            // Set anew before each frame, because the untouched stick eases the wanted velocity
            // back towards zero.
            f.ship.toSpeed = new Vector3(0, 0, 1.7f);
            f.world.Frame();
        }
        // The land's first row starts at z = 0.5; the boat's round collider reaches 0.5 ahead of its centre.
        float z = f.ship.Owner.Position.Z;
        // The centre should therefore rest at z = 0. The lower bound catches a boat that stopped
        // short or never arrived, the upper one a boat that pushed into the land.
        Assert.InRange(z, -0.05f, 0.0001f);
        // A tap on the land goes through the wall to what lies under it.
        Assert.False(Physics.Raycast(new Vector3(0, 10, 2), -Vector3.UnitY, out _));
    }

    [Fact]
    public void The_edge_of_the_sea_stops_the_boat_as_far_in_as_the_camera_sees_at_its_zoom()
    {
        var sand = new Tile { Id = "sand" };
        var water = new Tile { Id = "water" };
        var land = new SceneObject("Walkable").AddComponent<Tilemap>();
        for (int x = -10; x <= 10; x++)
            for (int row = 1; row <= 4; row++) land.SetTile(new Vector3Int(x, row), sand);
        // The ground covers cells -20 to 20 both ways, well beyond the land, so the southern edge
        // is open water.
        var ground = new SceneObject("Ground").AddComponent<Tilemap>();
        for (int x = -20; x <= 20; x++)
            for (int row = -20; row <= 20; row++) ground.SetTile(new Vector3Int(x, row), water);
        f.ship.Owner.AddComponent<ShoreWall>();
        f.world.Frame();
        f.Board();
        // From the shore, out to the open sea in the south.
        f.ship.Owner.Position = new Vector3(0, 0, 0.2f);
        f.ship.Owner.Rotation = Rotations.Euler(0, 180, 0);
        // The way south is about 13.2 units and there are 7 s for it, so the boat must average
        // about 1.9 a second. A pull of 1.7 gives up to 1.7² = 2.89.
        for (int i = 0; i < 420; i++)
        {
            f.ship.toSpeed = new Vector3(0, 0, -1.7f);
            f.world.Frame();
        }
        // Seven cells in from the ground's edge at -20 (the camera's half view at zoom 7): the ring's cell -14 begins
        // at -13.5, and the boat's round collider reaches 0.5 ahead of its centre.
        Assert.InRange(f.ship.Owner.Position.Z, -13.05f, -12.95f);
    }
}
