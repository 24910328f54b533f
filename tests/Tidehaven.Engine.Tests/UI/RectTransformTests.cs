/*
 * Checks the layout arithmetic that turns anchors, pivot, anchored position and size into screen
 * rectangles. Canvases are laid out in units of a 1280 by 720 reference and multiplied by a scale
 * factor to give pixels, so a default UiWorld has scale 1 and both agree. Child builds the
 * rectangles under test, and the expected numbers can be worked out by hand from its arguments.
 */
using System.Numerics;
using Tidehaven.Engine;

namespace Tidehaven.Engine.Tests.UI;

public class RectTransformTests
{
    /// <summary>
    /// When both anchors are the same point, size is the rectangle's own size; when they differ, it
    /// is added to the span between them.
    /// </summary>
    static RectTransform Child(SceneObject parent, Vector2 aMin, Vector2 aMax, Vector2 pivot, Vector2 pos, Vector2 size)
    {
        var rt = new SceneObject("child", parent).AddComponent<RectTransform>();
        rt.anchorMin = aMin; rt.anchorMax = aMax; rt.pivot = pivot; rt.anchoredPosition = pos; rt.sizeDelta = size;
        return rt;
    }

    /// <summary>
    /// At 2560 x 720 the width ratio is 2 and the height ratio 1. Match 0 takes the first, 1 the
    /// second, and 0.5 blends them as powers: 2^0.5 x 1^0.5 = 1.4142, not the average 1.5.
    /// </summary>
    [Theory]
    // screen, match → scale factor
    [InlineData(1280, 720, 0.5f, 1f)]
    [InlineData(2560, 1440, 0.5f, 2f)]
    [InlineData(2560, 720, 0f, 2f)]
    [InlineData(2560, 720, 1f, 1f)]
    [InlineData(2560, 720, 0.5f, 1.41421354f)]
    public void Canvas_scales_from_the_reference_resolution(int w, int h, float match, float expected)
    {
        using var ui = new UiWorld(w, h);
        var canvas = UiFactory.Canvas("c");
        canvas.matchWidthOrHeight = match;
        Assert.Equal(expected, canvas.ScaleFactor, 4);
        Assert.Equal(new Rect(0, 0, w, h), canvas.RectTransform.ScreenRect);
    }

    [Fact]
    public void Anchors_follow_the_screen_after_a_resize()
    {
        using var ui = new UiWorld();
        var canvas = UiFactory.Canvas("c");
        canvas.matchWidthOrHeight = 0; // follow the width only, so the numbers stay whole
        // The right edge is 1280 - 10 = 1270 and the top 720 - 20 = 700, so the lower left corner
        // is at (1170, 650).
        var topRight = Child(canvas.Owner, Vector2.One, Vector2.One, Vector2.One, new Vector2(-10, -20), new Vector2(100, 50));
        var stretched = Child(canvas.Owner, Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(-40, 60));
        // The offsets are measured from the anchors and state the same rectangle as above: 0 + 20
        // to 1280 - 20, which is 1240 wide.
        stretched.offsetMin = new Vector2(20, 0);
        stretched.offsetMax = new Vector2(-20, 60);

        Assert.Equal(new Rect(1170, 650, 100, 50), topRight.ScreenRect);
        Assert.Equal(new Rect(20, 0, 1240, 60), stretched.ScreenRect);

        Screen.Width = 2560; Screen.Height = 1600; // scale 2, canvas 1280 x 800 units
        // Margins and size double with the scale: (10 + 100) x 2 = 220 and (20 + 50) x 2 = 140.
        Assert.Equal(new Rect(2560 - 220, 1600 - 140, 200, 100), topRight.ScreenRect);
        Assert.Equal(new Rect(40, 0, 2480, 120), stretched.ScreenRect);
        // Size stays in canvas units: 2480 px / 2 = 1240.
        Assert.Equal(new Vector2(1240, 60), stretched.Size);
    }

    [Fact]
    public void Local_scale_scales_about_the_pivot_and_corners_are_screen_pixels()
    {
        using var ui = new UiWorld();
        var canvas = UiFactory.Canvas("c");
        var parent = Child(canvas.Owner, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100));
        var inner = Child(parent.Owner, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(10, 10), new Vector2(20, 20));
        parent.Owner.LocalScale = new Vector3(2, 1, 1);

        // The parent spans 540 to 740 unscaled; doubling about its pivot at 640 gives 440 to 840.
        // The child's offset and width double too: 440 + 10 x 2 = 460, 40 wide.
        Assert.Equal(new Rect(440, 310, 400, 100), parent.ScreenRect);
        Assert.Equal(new Rect(460, 320, 40, 20), inner.ScreenRect);
        var c = inner.GetWorldCorners();
        Assert.Equal(new Vector3(460, 320, 0), c[0]);
        Assert.Equal(new Vector3(500, 340, 0), c[2]);

        // Local points are measured from the pivot with the scale taken out: 40 / 2 = 20 across,
        // -10 unchanged in height.
        Assert.True(parent.ScreenPointToLocal(new Vector2(640 + 40, 360 - 10), out var local));
        Assert.Equal(new Vector2(20, -10), local);
    }

    [Fact]
    public void Setting_the_position_moves_the_anchored_position()
    {
        using var ui = new UiWorld(2560, 1440);
        var canvas = UiFactory.Canvas("c");
        var rt = Child(canvas.Owner, Vector2.Zero, Vector2.Zero, new(0.5f, 0.5f), new Vector2(50, 50), new Vector2(10, 10));
        // Position is in pixels and the anchor is the canvas origin, so at scale 2 the anchored
        // position is (1000 / 2, 400 / 2).
        rt.Position = new Vector2(1000, 400);
        Assert.Equal(new Vector2(500, 200), rt.anchoredPosition);
        Assert.Equal(new Vector2(1000, 400), rt.Position);
    }

    [Fact]
    public void Reparenting_can_keep_the_screen_position()
    {
        using var ui = new UiWorld();
        var canvas = UiFactory.Canvas("c");
        var a = Child(canvas.Owner, Vector2.Zero, Vector2.Zero, new(0.5f, 0.5f), new Vector2(100, 100), new Vector2(300, 300));
        var b = Child(canvas.Owner, Vector2.One, Vector2.One, new(0.5f, 0.5f), new Vector2(-100, -100), new Vector2(50, 50));
        var icon = Child(a.Owner, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new Vector2(20, 0), new Vector2(10, 10));
        var at = icon.Position;
        // The icon is at (120, 100) and b at (1180, 620), so keeping its place needs an anchored
        // position of (-1060, -520).
        icon.SetParent(b.Owner, keepScreenPosition: true);
        Assert.Equal(at, icon.Position);
        Assert.Equal(b.Owner, icon.Owner.Parent);
        icon.SetParent(a.Owner, keepScreenPosition: false);
        // Scale is 1 and a's pivot and the icon's anchor are both the middle of a, so the two
        // vectors add directly.
        Assert.Equal(a.Position + icon.anchoredPosition, icon.Position);
    }
}
