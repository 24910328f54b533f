using System.Numerics;
using Tidehaven.Engine;

namespace Tidehaven.Engine.Tests.UI;

/// <summary>A body drawn in the interface: its parts as quads in the element's box, following the body's frames.</summary>
public class CharacterGraphicTests
{
    // A 4 x 8 pixel body standing on its pivot, and a 2 x 2 rod held 4 pixels right of it.
    static readonly Sprite Torso = new(new ImageData(4, 8), pivot: new Vector2(0.5f, 0f)) { Id = "torso" };
    static readonly Sprite Rod = new(new ImageData(2, 2)) { Id = "rod" };

    static CharacterData Data()
    {
        var d = new CharacterData
        {
            Id = "body",
            slots = { new() { name = "torso" }, new() { name = "rod", x = 4, y = 4 } },
            skins = { new() { name = "default", parts = { new() { slot = "torso", sprite = Torso }, new() { slot = "rod", sprite = Rod } } } },
            animations =
            {
                new() { name = "bob", frameDuration = 0.5f, frames = { new(), new() { parts = { new() { slot = "torso", y = 2 } } } } },
                new() { name = "pull", frameDuration = 0.5f, frames = { new() { parts = { new() { slot = "rod", rotation = 90 } } } } },
            },
        };
        d.OnLoaded();
        return d;
    }

    static (UiWorld ui, Character body, CharacterGraphic graphic) Build(bool flip = false)
    {
        var ui = new UiWorld();
        var canvas = UiFactory.Canvas("canvas");
        // The box's pivot is its bottom middle, at (200, 100) on the screen: the body's feet stand there.
        var box = UiFactory.Element("pose", canvas.Owner, new Vector2(40, 80));
        box.anchorMin = box.anchorMax = Vector2.Zero;
        box.pivot = new Vector2(0.5f, 0f);
        box.anchoredPosition = new Vector2(200, 100);
        box.Owner.SetActive(false);
        var body = box.Owner.AddComponent<Character>();
        body.data = Data();
        body.animationName = "bob";
        body.flipX = flip;
        body.updateMode = AnimatorUpdateMode.UnscaledTime;
        var graphic = box.Owner.AddComponent<CharacterGraphic>();
        graphic.pixelSize = 2f;
        box.Owner.SetActive(true);
        ui.Frame();
        return (ui, body, graphic);
    }

    static UiDrawItem Item(CharacterGraphic g) => UiSystem.Instance.BuildDrawList().Single(i => i.Graphic == g);

    [Fact]
    public void Each_part_is_a_quad_on_the_boxs_pivot_at_its_pixel_size_and_only_the_graphic_draws_it()
    {
        var (ui, body, graphic) = Build();
        using var _ = ui;
        var item = Item(graphic);
        Assert.Equal(UiDrawKind.Parts, item.Kind);
        Assert.Equal(2, item.Parts!.Count);
        var torso = item.Parts[0];
        Assert.Same(Torso, torso.Sprite);
        Assert.Equal(new Vector2(196, 100), torso.BottomLeft);
        Assert.Equal(new Vector2(204, 116), torso.TopRight);
        // The rod's centre is 4 pixels right and up of the feet: 8 screen pixels at 2 a pixel.
        Assert.Equal(new Vector2(206, 106), item.Parts[1].BottomLeft);
        Assert.Equal(new Vector2(210, 110), item.Parts[1].TopRight);
        // The body's own parts are never made as sprite objects under the interface.
        Assert.Empty(body.Owner.Children);

        // The next frame of the animation moves the torso up 2 pixels; the item is filled again, the list not rebuilt.
        int rebuilds = UiSystem.Instance.Rebuilds;
        ui.World.Frames(30);
        item = Item(graphic);
        Assert.Equal(new Vector2(196, 104), item.Parts![0].BottomLeft);
        Assert.Equal(rebuilds, UiSystem.Instance.Rebuilds);
    }

    // Unmirrored the rod's centre is at (208, 108), turned a quarter anticlockwise: its picture's bottom left corner
    // comes to the bottom right. Mirrored, everything is the same picture reflected about the feet at x = 200.
    [Theory]
    [InlineData(false, 210, 106, 210, 110)]
    [InlineData(true, 190, 106, 190, 110)]
    public void A_turned_part_turns_about_its_pivot_and_a_mirrored_body_is_its_reflection(bool flip, float blX, float blY, float brX, float brY)
    {
        var (ui, body, graphic) = Build(flip);
        using var _ = ui;
        body.SetAnimation(0, "pull", loop: true);
        ui.Frame();
        var rod = Item(graphic).Parts![1];
        Assert.Equal(blX, rod.BottomLeft.X, 3);
        Assert.Equal(blY, rod.BottomLeft.Y, 3);
        Assert.Equal(brX, rod.BottomRight.X, 3);
        Assert.Equal(brY, rod.BottomRight.Y, 3);
    }
}
