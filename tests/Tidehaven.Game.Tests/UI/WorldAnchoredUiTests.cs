/*
 * Checks interface elements that take their place from something else: a world object seen through
 * the camera, a pickup that may vanish, or another rectangle. The constructor fixes the screen
 * size, the camera and an unscaled canvas, so world positions turn into known pixel positions.
 * Each test then moves, hides or destroys the thing being followed, runs a few frames and reads
 * where the element is or whether it still exists.
 */
using System.Numerics;
using Tidehaven.Engine;
using Tidehaven.Game.Tests.Support;
using Tidehaven.Game.UI;
using Tidehaven.Game.World.Players;

namespace Tidehaven.Game.Tests.UI;

/// <summary>Screen elements pinned to world objects under a camera looking down on the origin.</summary>
public sealed class WorldAnchoredUiTests : IDisposable
{
    readonly GameWorld world = new();
    readonly Camera camera;
    readonly SceneObject canvas;

    public WorldAnchoredUiTests()
    {
        // The screen size is static and is set for each test, since the pixel positions expected
        // below depend on it.
        Screen.Width = Screen.ReferenceWidth;
        Screen.Height = Screen.ReferenceHeight;
        var eye = new SceneObject("Camera") { Tag = Camera.MainCameraTag };
        eye.Position = new Vector3(0, 10, 0);
        camera = eye.AddComponent<Camera>();
        camera.LookDown();
        // This is half the visible height, so 8 units fill the 720 pixels, which gives 90 pixels a
        // unit.
        camera.orthographicSize = 4;
        eye.AddComponent<MainCamera>();
        canvas = new SceneObject("Canvas");
        canvas.AddComponent<RectTransform>();
        // Without scaling, a canvas unit is one pixel, so rectangle sizes and projected positions
        // can be compared directly.
        canvas.AddComponent<Canvas>().scaleWithScreenSize = false;
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The width of 100 matters to the limits test: the centre can come no closer than 50 pixels to
    /// an edge.
    /// </summary>
    UIObject Element(SceneObject? target, Vector3 offset = default)
    {
        var o = new SceneObject("Element", canvas);
        o.AddComponent<RectTransform>().sizeDelta = new Vector2(100, 40);
        var ui = o.AddComponent<UIObject>();
        ui.obj = target;
        ui.offset = offset;
        return ui;
    }

    Vector2 Centre(UIObject ui) => ui.GetComponent<RectTransform>()!.Position;

    [Fact]
    public void An_element_follows_its_object_scales_with_the_zoom_and_hides_while_out_of_view_unless_always_visible()
    {
        var target = new SceneObject("Rock") { Position = new Vector3(1, 0, 0) };
        var ui = Element(target);
        ui.scale = 2;
        world.Frames(2);
        Assert.True(ui.Owner.ActiveSelf);
        Assert.Equal(camera.WorldToScreen(target.Position).X, Centre(ui).X, 1);
        // The scale of 2 over the camera size of 4 gives 0.5, so zooming out makes the element
        // smaller.
        Assert.Equal(new Vector3(0.5f), ui.Owner.LocalScale);

        // About 7 units are visible on either side of the centre, so 100 is far out of view.
        target.Position = new Vector3(100, 0, 0);
        world.Frames(2);
        Assert.False(ui.Owner.ActiveSelf);
        target.Position = new Vector3(0, 0, 0);
        world.Frames(25); // hidden anchors look every 20 frames
        Assert.True(ui.Owner.ActiveSelf);

        var pinned = Element(target);
        pinned.alwaysVisible = true;
        world.Frames(2);
        target.Position = new Vector3(100, 0, 0);
        // Waits longer than the 20-frame interval, so an element that ignored alwaysVisible would
        // have had time to hide.
        world.Frames(25);
        Assert.True(pinned.Owner.ActiveSelf);
    }

    [Fact]
    public void Without_an_object_the_element_stands_at_its_offset_and_a_broken_offset_counts_as_none()
    {
        var ui = Element(null, new Vector3(float.NaN, 0, 1));
        world.Frames(2);
        // One component that is not a number voids the whole offset: the valid z of 1 is dropped
        // too, and the element stands at the projected world origin.
        Assert.Equal(Vector3.Zero, ui.offset);
        Assert.Equal(camera.WorldToScreen(Vector3.Zero).X, Centre(ui).X, 1);
    }

    /// <summary>
    /// The same element ends at x 999 when clipped, and otherwise at 650 + 50 = 700, where its left
    /// edge just touches the limits.
    /// </summary>
    [Theory]
    [InlineData(true, 999f)]
    [InlineData(false, 700f)]
    public void An_element_leaving_its_limits_is_sent_away_when_clipped_and_slides_along_the_edge_otherwise(bool clip, float expectedX)
    {
        var limits = new SceneObject("Limits", canvas).AddComponent<RectTransform>();
        limits.anchoredPosition = new Vector2(310, 0); // x from 650 to 1250
        limits.sizeDelta = new Vector2(600, 720);
        var target = new SceneObject("Far") { Position = new Vector3(3, 0, 0) }; // at x 910: 90 pixels a unit
        var ui = Element(target);
        ui.limits = limits;
        ui.clipOutside = clip;
        ui.UI_Offset = new Vector3(-300, 0, 0); // centre at 610, left of the limits; slid in, the centre is at 700
        world.Frames(3);
        Assert.Equal(expectedX, Centre(ui).X, 1);
    }

    [Fact]
    public void A_pickups_element_goes_in_the_frame_after_its_world_object()
    {
        var drop = new SceneObject("Drop");
        var element = new SceneObject("Label", canvas);
        element.AddComponent<RectTransform>();
        element.AddComponent<UIToWorldPosition>().reference = drop;
        // The label must survive a frame while its object exists, so its later removal can be put
        // down to the destroyed object.
        world.Frame();
        Assert.True(element.Exists());
        EngineObject.Destroy(drop);
        world.Frames(2);
        Assert.False(element.Exists());
    }

    [Fact]
    public void A_follower_keeps_to_its_second_rectangle_while_the_first_is_hidden()
    {
        RectTransform Box(string name, float x)
        {
            var r = new SceneObject(name, canvas).AddComponent<RectTransform>();
            r.anchoredPosition = new Vector2(x, 0);
            return r;
        }
        // The three boxes start at different places, so equal positions after a frame can only
        // come from following.
        var first = Box("First", -200);
        var second = Box("Second", 200);
        var follower = new SceneObject("Follower", canvas).AddComponent<UIFollowUI>();
        follower.thisRect = Box("Me", 0);
        (follower.rect, follower.rect2, follower.followAnotherIfDisable) = (first, second, true);
        world.Frame();
        Assert.Equal(first.Position, follower.thisRect.Position);
        first.Owner.SetActive(false);
        world.Frame();
        Assert.Equal(second.Position, follower.thisRect.Position);
        // Showing the first rectangle again wins the follower back, so the second is a stand-by
        // and not a lasting switch.
        first.Owner.SetActive(true);
        world.Frame();
        Assert.Equal(first.Position, follower.thisRect.Position);
    }
}
