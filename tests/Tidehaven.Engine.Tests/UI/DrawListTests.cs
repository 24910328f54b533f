/*
 * Checks what the draw list holds for small canvas trees: the order of the items, the box, colour,
 * sprite or texture an item reports, and the outline of a partly filled image. The list tests open
 * a UiWorld first, build graphics through UiFactory and then read UiSystem.Instance, so the world
 * has to exist before anything is added to it. Expected boxes are in screen pixels around the
 * centre of the screen. The fill theory needs no world and calls ImageFill directly on a unit
 * square.
 */
using System.Numerics;
using Tidehaven.Engine;

namespace Tidehaven.Engine.Tests.UI;

public class DrawListTests
{
    [Fact]
    public void Canvases_draw_by_sort_order_and_graphics_by_hierarchy()
    {
        using var ui = new UiWorld();
        var high = UiFactory.Canvas("high", null, 2);
        var low = UiFactory.Canvas("low", null, -1);
        var a = UiFactory.Panel("a", high.Owner, Vector2.One, Vector2.Zero, Color.White);
        var b = UiFactory.Panel("b", low.Owner, Vector2.One, Vector2.Zero, Color.White);
        var b1 = UiFactory.Panel("b1", b.Owner, Vector2.One, Vector2.Zero, Color.White);
        var c = UiFactory.Panel("c", low.Owner, Vector2.One, Vector2.Zero, Color.White);
        var nested = b.Owner.AddComponent<Canvas>(); // no override: draws in place with its parent
        nested.sortingOrder = 50;

        // The canvas of order -1 comes first, its tree walked depth first as b, its child b1, then
        // c; a follows from order 2. The nested canvas's 50 has no effect while its parent canvas
        // draws.
        Assert.Equal(new Graphic[] { b, b1, c, a }, UiSystem.Instance.BuildDrawList().Select(i => i.Graphic));

        // Only c's move can show: b1 is the sole child of b and stays right behind it, while c
        // goes ahead of both.
        b1.Owner.SetAsFirstSibling();
        c.Owner.SetAsFirstSibling();
        Assert.Equal(new Graphic[] { c, b, b1, a }, UiSystem.Instance.BuildDrawList().Select(i => i.Graphic));

        // With its parent canvas disabled the nested one still draws, in its own box, as a root with its own order.
        low.Enabled = false;
        // c goes with its canvas, and the nested order of 50 now counts, which puts b and b1 after
        // a at order 2.
        Assert.Equal(new Graphic[] { a, b, b1 }, UiSystem.Instance.BuildDrawList().Select(i => i.Graphic));
        Assert.Equal(b.RectTransform.ScreenRect, UiSystem.Instance.BuildDrawList()[1].ScreenRect);
        Assert.Equal(new Rect(639.5f, 359.5f, 1, 1), b.RectTransform.ScreenRect);
        low.Enabled = true;

        nested.Enabled = false; // a disabled canvas hides its subtree
        Assert.Equal(new Graphic[] { c, a }, UiSystem.Instance.BuildDrawList().Select(i => i.Graphic));
        high.Enabled = false;
        Assert.Equal(new Graphic[] { c }, UiSystem.Instance.BuildDrawList().Select(i => i.Graphic));
    }

    [Fact]
    public void Images_report_their_sprite_slices_and_state_tints()
    {
        using var ui = new UiWorld(2560, 1440);
        var canvas = UiFactory.Canvas("c");
        var sprite = new Sprite(new ImageData(16, 16)) { Border = new Vector4(4, 4, 4, 4) };
        var img = UiFactory.Panel("frame", canvas.Owner, new Vector2(100, 50), Vector2.Zero, Color.White);
        img.sprite = sprite;
        img.type = ImageType.Sliced;
        img.pixelsPerUnitMultiplier = 0.5f; // borders drawn twice their pixel size
        var button = img.Owner.AddComponent<Button>();
        // The pointer rests on the image's centre while a frame passes, so the button becomes
        // highlighted and tints the white image.
        ui.Move(new Vector2(1280, 720));
        ui.Frame();
        var item = UiSystem.Instance.BuildDrawList().Single();
        Assert.Same(sprite, item.Sprite);
        // A border of 4 over the multiplier 0.5 gives 8, and the 2560 wide screen doubles that to
        // 16, as it doubles the 100 by 50 box to 200 by 100.
        Assert.Equal(new Vector4(16, 16, 16, 16), item.SliceBorders);
        Assert.Equal(new Rect(1180, 670, 200, 100), item.ScreenRect);
        Assert.Equal(button.highlightedColor, item.Color);
    }

    [Fact]
    public void Raw_images_show_their_texture()
    {
        using var ui = new UiWorld();
        var canvas = UiFactory.Canvas("c");
        var raw = UiFactory.Element("view", canvas.Owner, new Vector2(640, 360)).Owner.AddComponent<RawImage>();
        raw.texture = new RenderTexture(640, 360);
        raw.color = Color.White.WithAlpha(0.5f);
        var item = UiSystem.Instance.BuildDrawList().Single();
        Assert.Equal(UiDrawKind.Texture, item.Kind);
        Assert.Same(raw.texture, item.Texture);
        Assert.Equal(new Rect(320, 180, 640, 360), item.ScreenRect);
        Assert.Equal(0.5f, item.Color.A);
    }

    [Fact]
    public void Preserve_aspect_fits_the_sprite_in_the_box()
    {
        using var ui = new UiWorld();
        var canvas = UiFactory.Canvas("c");
        var img = UiFactory.Panel("pic", canvas.Owner, new Vector2(200, 100), Vector2.Zero, Color.White);
        img.sprite = new Sprite(new ImageData(10, 20));
        img.preserveAspect = true;
        // Height limits the fit: 100 / 20 is 5 while 200 / 10 is 20, so the sprite becomes 50 by
        // 100, centred on 640, 360.
        Assert.Equal(new Rect(615, 310, 50, 100), UiSystem.Instance.BuildDrawList().Single().ScreenRect);
    }

    [Theory]
    // method, origin, amount, clockwise → vertices as "u,v" in order
    [InlineData(FillMethod.Horizontal, 0, 0.25f, true, "0,0 0.25,0 0.25,1 0,1")]
    [InlineData(FillMethod.Horizontal, 1, 0.25f, true, "0.75,0 1,0 1,1 0.75,1")]
    [InlineData(FillMethod.Vertical, 0, 0.5f, true, "0,0 1,0 1,0.5 0,0.5")]
    [InlineData(FillMethod.Radial360, 2, 0.25f, true, "0.5,0.5 1,0.5 1,1 0.5,1")]
    [InlineData(FillMethod.Radial360, 0, 0.5f, false, "0.5,0.5 0.5,0 1,0 1,1 0.5,1")]
    [InlineData(FillMethod.Radial90, 0, 1f, true, "0,0 1,0 1,1 0,1")]
    [InlineData(FillMethod.Radial180, 0, 0.5f, true, "0.5,0 0.5,1 0,1 0,0")]
    [InlineData(FillMethod.Horizontal, 0, 0f, true, "")]
    public void Fill_outlines_cover_the_filled_part(FillMethod method, int origin, float amount, bool clockwise, string expected)
    {
        // A clockwise quarter from origin 2 starts at the top middle and ends at the right middle,
        // so it covers the upper right square. Amount 0 gives no vertices, and the joined text is
        // then empty.
        var poly = ImageFill.Polygon(new Rect(0, 0, 1, 1), method, origin, amount, clockwise);
        var shown = string.Join(" ", poly.Select(v => $"{MathF.Round(v.Uv.X, 3)},{MathF.Round(v.Uv.Y, 3)}"));
        // Radial fans may start at any vertex of the outline; compare as a set for those.
        if (method is FillMethod.Radial360 or FillMethod.Radial90 or FillMethod.Radial180)
            Assert.Equal(expected.Split(' ').Order(), shown.Split(' ').Order());
        else Assert.Equal(expected, shown);
    }
}
