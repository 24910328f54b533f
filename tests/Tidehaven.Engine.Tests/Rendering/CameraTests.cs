/*
 * Checks how Camera maps between screen pixels, the viewport and the world. Expected points are
 * worked out by hand for a camera looking straight down, where size is half the visible height and
 * the aspect ratio gives half the width; for a turned camera the two mappings are checked against
 * each other. Screen's size is static, so each test that depends on it sets it first.
 */
using System.Numerics;
using Tidehaven.Engine;
using Tidehaven.Engine.Tests.World;

namespace Tidehaven.Engine.Tests.Rendering;

public class CameraTests
{
    [Theory]
    [InlineData(0f, 100f, 0f, 5f)]
    [InlineData(12.5f, 100f, -7.25f, 8f)]
    [InlineData(-3.1f, 20f, 44.7f, 5.5f)]
    public void Look_down_camera_maps_screen_and_world_both_ways(float x, float y, float z, float size)
    {
        using var world = new TestWorld();
        Screen.Width = 1280; Screen.Height = 720;
        var cam = WorldFixtures.MapCamera(new Vector3(x, y, z), size);
        // Size 5 at 1280 x 720 gives 8.889 units either side of the centre. Worked in double and
        // narrowed once per point, because the corners below are compared exactly.
        double halfW = size * 1280.0 / 720.0;

        // Centre and corners at depth 0 (the camera's plane).
        Assert.Equal(new Vector3(x, y, z), cam.ScreenToWorld(new Vector3(640, 360, 0)));
        Assert.Equal(new Vector3((float)(x - halfW), y, z - size), cam.ScreenToWorld(new Vector3(0, 0, 0)));
        // Depth runs along the view, here downwards, so depth 10 lowers y by 10 and leaves x and z
        // as they would be at depth 0.
        Assert.Equal(new Vector3((float)(x + halfW), y - 10, z + size), cam.ScreenToWorld(new Vector3(1280, 720, 10)));
        Assert.Equal(new Vector3((float)(x + halfW), y, z + size), cam.ViewportToWorld(new Vector3(1, 1, 0)));

        // The Z of a screen point is its depth: from height y to the ground at 0 is y.
        Assert.Equal(new Vector3(640, 360, y), cam.WorldToScreen(new Vector3(x, 0, z)));
        var ground = new Vector3(x + 1.75f, 0, z - 2.5f);
        var screen = cam.WorldToScreen(ground);
        // For size 5 the point lands at x = 640 + 126 = 766 and y = 360 - 180 = 180, as world z
        // runs up the screen.
        Assert.Equal(640 + 1.75 / halfW * 640, screen.X, 3);
        Assert.Equal(360 - 2.5f / size * 360, screen.Y, 3);
        var back = cam.ScreenToWorld(screen);
        Assert.Equal(ground.X, back.X, 4);
        Assert.Equal(ground.Y, back.Y, 4);
        Assert.Equal(ground.Z, back.Z, 4);

        // The rays run parallel to the view, so the pixel shifts only the origin and the direction
        // stays straight down.
        var ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        Assert.Equal(-Vector3.UnitY, ray.Direction);
        Assert.Equal(ground.X, ray.Origin.X, 4);
        Assert.Equal(ground.Z, ray.Origin.Z, 4);
    }

    [Fact]
    public void Screen_points_round_trip_through_world_for_a_turned_camera()
    {
        using var world = new TestWorld();
        Screen.Width = 800; Screen.Height = 600;
        var cam = WorldFixtures.MapCamera(new Vector3(1, 2, 3), 4f);
        // Turned about two axes, so no world axis lines up with the screen and mixed-up axes would
        // show.
        cam.Owner.Rotation = Rotations.Euler(60, 30, 0);
        foreach (var s in new[] { new Vector3(0, 0, 1), new Vector3(400, 300, 5), new Vector3(799, 17, 0.5f) })
        {
            var back = cam.WorldToScreen(cam.ScreenToWorld(s));
            Assert.Equal(s.X, back.X, 2);
            Assert.Equal(s.Y, back.Y, 2);
            Assert.Equal(s.Z, back.Z, 3);
        }
        // Puts the static size back for the tests that run later.
        Screen.Width = Screen.ReferenceWidth; Screen.Height = Screen.ReferenceHeight;
    }

    [Fact]
    public void Camera_drawing_into_a_texture_uses_its_size()
    {
        using var world = new TestWorld();
        var cam = WorldFixtures.MapCamera(Vector3.Zero, 2f);
        cam.targetTexture = new RenderTexture(200, 100);
        Assert.Equal(200, cam.PixelWidth);
        // The texture's aspect is 2, so size 2 gives half a width of 4: its top right pixel corner
        // is (4, 0, 2), whatever Screen says.
        Assert.Equal(new Vector3(4, 0, 2), cam.ScreenToWorld(new Vector3(200, 100, 0)));
        Assert.Same(cam, Camera.Main);
    }
}
