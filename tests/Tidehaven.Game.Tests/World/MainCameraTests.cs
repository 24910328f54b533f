/*
 * Drives MainCamera on the camera of a PlayerFixture, with bounds areas made by the Area helper.
 * The position tests place the player, run a frame and read where the camera came to rest and how
 * wide its view is. The scroll and pinch tests need neither player nor frames: they call the input
 * methods directly and read the size at once. Sizes are half the view's height, so at 1280 x 720 a
 * size of 5.625 shows 20 units across.
 */
using System.Numerics;
using Tidehaven.Engine;
using Tidehaven.Game.Core;
using Tidehaven.Game.World.Players;

namespace Tidehaven.Game.Tests.World;

public sealed class MainCameraTests : IDisposable
{
    readonly PlayerFixture f = new();
    readonly MainCamera main;

    public MainCameraTests()
    {
        main = f.camera.Owner.AddComponent<MainCamera>();
    }

    public void Dispose() => f.Dispose();

    /// <summary>
    /// A one-pixel sprite at one pixel per unit is one unit wide, so the scale is the area's size
    /// in world units. The turn about X lays it flat, which makes its height the depth along Z. The
    /// sprite is set while the object is off, and even an inactive area is switched on once first,
    /// so that BoundsLimit has woken before it goes off.
    /// </summary>
    SpriteRenderer Area(float width, float depth, Vector3 centre, bool active = true)
    {
        var image = new ImageData(1, 1);
        var o = new SceneObject("Bounds", active: false) { Position = centre, LocalScale = new Vector3(width, depth, 1) };
        o.Rotation = Rotations.Euler(90, 0, 0);
        var r = o.AddComponent<SpriteRenderer>();
        r.sprite = new Sprite(image, pixelsPerUnit: 1);
        o.AddComponent<BoundsLimit>();
        o.SetActive(true);
        if (!active) o.SetActive(false);
        return r;
    }

    [Fact]
    public void Without_bounds_the_camera_stands_one_unit_above_the_player_and_eases_its_zoom()
    {
        var player = f.Start();
        player.TeleportPlayer(new Vector3(4, 0, 2));
        f.camera.orthographicSize = 5f;
        main.newOrthographicSize = 8f;
        f.world.Frame();
        // The Z of 3 is the player's 2 plus the one unit; the height is a constant and does not
        // depend on the player.
        Assert.Equal(new Vector3(4, MainCamera.Height, 3), f.camera.Owner.Position);
        // One frame covers 8% of the remaining distance: 5 + 3 x 0.08 = 5.24. After 200 more, less
        // than a millionth of the gap is left.
        Assert.Equal(5f + 3f * 0.08f, f.camera.orthographicSize, 4);
        f.world.Frames(200);
        Assert.Equal(8f, f.camera.orthographicSize, 3);
    }

    [Fact]
    public void A_view_wider_than_its_area_is_centred_on_it_and_shrunk_to_fit()
    {
        var player = f.Start();
        player.externalInternal = player.lastExternalInternal = Types.PlayerInternalExternal.EXTERNAL;
        Area(30, 60, new Vector3(-3, 0, 0));
        // 1280 x 720: a size of 16.875 shows 60 units across; the area grows to 50 across.
        f.camera.orthographicSize = main.newOrthographicSize = 16.875f;
        player.TeleportPlayer(new Vector3(2, 0, 0));
        f.world.Frame();
        // The view can't fit, so the area's centre at -3 wins over the player's x of 2.
        Assert.Equal(-3f, f.camera.Owner.Position.X, 3);
        // The size shrinks by the ratio of the widths, 50 to 60, from 16.875 to 14.0625.
        Assert.Equal(16.875f * 50f / 60f, f.camera.orthographicSize, 3);
    }

    [Theory]
    [InlineData(4f, 1f)]      // pushed back from the area's right edge
    [InlineData(-4f, -1f)]    // and from its left edge
    [InlineData(0.5f, 0.5f)]  // left alone inside
    public void A_view_inside_its_area_is_kept_from_its_edges(float playerX, float cameraX)
    {
        // The first area is switched off, so the second one clamps: 2 wide grows to 22, so a view 20 across
        // keeps its centre within 1 of the middle.
        Area(100, 100, Vector3.Zero, active: false);
        var player = f.Start();
        player.externalInternal = player.lastExternalInternal = Types.PlayerInternalExternal.EXTERNAL;
        Area(2, 40, Vector3.Zero);
        // Current and target size are set together, so that no easing changes the width of the
        // view during the frame.
        f.camera.orthographicSize = main.newOrthographicSize = 5.625f; // 20 units across
        player.TeleportPlayer(new Vector3(playerX, 0, 0));
        f.world.Frame();
        Assert.Equal(cameraX, f.camera.Owner.Position.X, 3);
        Assert.Equal(5.625f, f.camera.orthographicSize, 3);
    }

    [Fact]
    public void Inside_a_building_the_bounds_do_not_clamp()
    {
        var player = f.Start();
        Area(8, 40, Vector3.Zero);
        f.camera.orthographicSize = main.newOrthographicSize = 5.625f;
        player.TeleportPlayer(new Vector3(4, 0, 0));
        f.world.Frame();
        Assert.Equal(4f, f.camera.Owner.Position.X, 3);
    }

    [Theory]
    [InlineData(4f, 29f)]
    [InlineData(-400f, 100f)]
    [InlineData(400f, 10f)]
    public void Scrolling_zooms_by_its_factor_within_the_limits(float scroll, float size)
    {
        // A unit of scroll changes the size by 0.25, and scrolling up zooms in: 30 - 4 x 0.25 =
        // 29. The other two cases would reach 130 and -70, and stop at 100 and 10.
        f.camera.orthographicSize = 30f;
        main.scroll(new Vector2(0, scroll));
        Assert.Equal(size, f.camera.orthographicSize);
    }

    // The island editor opens at 8 and the plot at 4, under the lower limit: a step out moves on from there, a
    // step in goes no further, and neither jumps to the limit.
    [Theory]
    [InlineData(8f, -1f, 8.25f)]
    [InlineData(8f, 4f, 8f)]
    [InlineData(4f, -400f, 100f)]
    [InlineData(120f, -4f, 120f)]
    [InlineData(120f, 4f, 119f)]
    public void A_zoom_outside_the_limits_moves_by_its_step_and_never_jumps_to_a_limit(float start, float scroll, float size)
    {
        // From 4, a scroll of -400 would reach 104 and is cut to 100. From 120, zooming out is
        // refused, while zooming in moves by its plain step to 119 though that is still over the
        // limit.
        f.camera.orthographicSize = start;
        main.scroll(new Vector2(0, scroll));
        Assert.Equal(size, f.camera.orthographicSize);
    }

    [Fact]
    public void A_pinch_zooms_by_the_ratio_of_the_finger_distances_within_the_limits()
    {
        f.camera.orthographicSize = 30f;
        // The first distance has nothing to be compared with and only sets the start. Doubling it
        // halves the size, 30 x 20 / 40 = 15; tripling it again would give 5, which the lower
        // limit holds at 10.
        main.pinch(20f);
        main.pinch(40f);
        Assert.Equal(15f, f.camera.orthographicSize);
        main.pinch(120f);
        Assert.Equal(10f, f.camera.orthographicSize);
    }
}
