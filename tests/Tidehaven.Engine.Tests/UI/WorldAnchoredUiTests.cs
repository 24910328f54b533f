/*
 * Covers two links between the world and the screen: a UI element that follows a world object, and
 * world text that is sorted and measured like a renderer. The first test compares the icon with
 * the camera's own projection over several frames, then destroys the target. The second changes
 * the shared sorting layers and must put them back.
 */
using System.Numerics;
using Tidehaven.Engine;

namespace Tidehaven.Engine.Tests.UI;

public class WorldAnchoredUiTests
{
    [Fact]
    public void Follower_sits_on_the_targets_screen_point_and_goes_with_it()
    {
        using var ui = new UiWorld();
        // The follower is handed no camera, so the main camera tag is what marks this one for use.
        var camObj = new SceneObject("camera") { Tag = Camera.MainCameraTag };
        var cam = camObj.AddComponent<Camera>();
        cam.orthographicSize = 5;
        cam.LookDown();
        camObj.Position = new Vector3(0, 10, 0);
        var fish = new SceneObject("fish") { Position = new Vector3(2, 0, 1) };

        var canvas = UiFactory.Canvas("c");
        var icon = UiFactory.Panel("icon", canvas.Owner, new Vector2(20, 20), Vector2.Zero, Color.White);
        var follow = icon.Owner.AddComponent<FollowWorldObject>();
        follow.target = fish;
        follow.screenOffset = new Vector2(0, 10);
        ui.Frame();

        var expected = cam.WorldToScreen(fish.Position);
        Assert.Equal(expected.X, icon.RectTransform.Position.X, 3);
        Assert.Equal(expected.Y + 10, icon.RectTransform.Position.Y, 3);

        fish.Position = new Vector3(-3, 0, -2);
        ui.Frame();
        Assert.Equal(cam.WorldToScreen(fish.Position).X, icon.RectTransform.Position.X, 3);

        // The icon's object must go along with its target, not stay at the last point.
        EngineObject.Destroy(fish);
        ui.Frame();
        Assert.False(icon.Owner.Exists());
    }

    [Fact]
    public void World_text_sorts_with_renderers_and_is_bounded_by_its_text()
    {
        using var ui = new UiWorld();
        // The layer list outlives the test, hence the finally block that restores it even when an
        // assertion fails.
        SortingLayers.Set(new[] { "Default", "Overlay" });
        try
        {
            var sprite = new SceneObject("sprite").AddComponent<SpriteRenderer>();
            sprite.sortingLayerName = "Overlay";
            sprite.sortingOrder = 3;
            var label = new SceneObject("label").AddComponent<WorldText>();
            // Tags take up no width: the visible text is "+12", and its second run is the yellow
            // "12".
            label.text = "+<color=yellow>12</color>";
            label.fontSize = 16;
            label.sortingLayerName = "Overlay";
            label.sortingOrder = 4;
            var order = Runtime.Current.System<RenderRegistry>().InDrawOrder();
            Assert.True(order.IndexOf(label) > order.IndexOf(sprite));

            // Three characters of 8 px at 16 px a unit: 1.5 by 1.2 units, centred on the object.
            var r = label.LocalRect;
            Assert.Equal(-0.75f, r.X, 4);
            Assert.Equal(1.5f, r.Width, 4);
            Assert.Equal(1.2f, r.Height, 4);
            Assert.Equal(-0.6f, r.Y, 4);
            Assert.Equal(RichText.TryParseColor("yellow", out var y) ? y : default, label.Layout().Lines[0].Runs[1].Color);
        }
        finally { SortingLayers.Set(new[] { "Default" }); }
    }
}
