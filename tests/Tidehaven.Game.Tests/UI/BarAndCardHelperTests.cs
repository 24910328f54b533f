/*
 * Checks small UI helpers on live scene objects built in code, with no content loaded. xUnit makes
 * a new instance of the class for each test case, so each has its own GameWorld, which Dispose
 * takes down. Bar() puts together a working bar under a canvas; the tests then advance the world
 * frame by frame and compare the fill's size, the materials or the draw list with the expected
 * ones.
 */
using System.Numerics;
using Tidehaven.Engine;
using Tidehaven.Game.Core;
using Tidehaven.Game.Tests.Support;
using Tidehaven.Game.UI;

namespace Tidehaven.Game.Tests.UI;

/// <summary>The fill bar, the grey-out of a card and the rarity lookups.</summary>
public sealed class BarAndCardHelperTests : IDisposable
{
    readonly GameWorld world = new();

    public void Dispose() => world.Dispose();

    BarController Bar(float width = 200)
    {
        // The fill's anchors span the bar, so its sizeDelta is the difference from the bar's own
        // size: at width 200, X is 0 when full and -200 when empty. The bar stays inactive until
        // its references are set.
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        var o = new SceneObject("Bar", canvas, active: false);
        o.AddComponent<RectTransform>().sizeDelta = new Vector2(width, 20);
        var fill = new SceneObject("Fill", o).AddComponent<RectTransform>();
        fill.anchorMin = Vector2.Zero;
        fill.anchorMax = Vector2.One;
        fill.sizeDelta = Vector2.Zero;
        var text = new SceneObject("Text", o).AddComponent<Text>();
        var bar = o.AddComponent<BarController>();
        bar.barTransform = fill;
        bar.text = text;
        o.SetActive(true);
        return bar;
    }

    /// <summary>
    /// 35 of 120 leaves 85/120 of the width uncovered, about -141.667. Values outside the range
    /// clamp the fill to 0 or -200, while the text keeps the raw number.
    /// </summary>
    [Theory]
    [InlineData(35, 120, "35/120", -200 * (1 - 35f / 120))]
    [InlineData(130, 120, "130/120", 0)]
    [InlineData(-5, 120, "-5/120", -200)]
    [InlineData(7, 0, "7/0", -200)] // no maximum: empty, not a division by zero
    public void The_bar_writes_value_over_maximum_and_eases_to_its_clamped_fill(int value, int max, string text, float target)
    {
        var bar = Bar();
        bar.Build(max, value);
        Assert.Equal(text, bar.text!.text);
        // newSize holds the target as soon as Build returns; sizeDelta only gets there over the
        // following frames.
        Assert.Equal(target, bar.newSize, 3);
        world.Frames(120);
        Assert.Equal(target, bar.barTransform!.sizeDelta.X, 3);
    }

    [Fact]
    public void A_new_maximum_eases_from_the_current_fill_and_a_bar_at_rest_keeps_the_draw_list()
    {
        var bar = Bar();
        bar.Build(100, 100);
        world.Frames(60);
        // Half of the new maximum gives a target of -200 × (1 - 100/200) = -100, starting from a
        // full bar at 0.
        bar.Build(200, 100);
        world.Frame();
        float x = bar.barTransform!.sizeDelta.X;
        Assert.InRange(x, -99f, -1f); // on its way to -100, not there at once
        world.Frames(120);
        Assert.Equal(-100f, bar.barTransform.sizeDelta.X, 3);

        Assert.True(world.Runtime.TryGetSystem<UiSystem>(out var ui));
        // Building once first absorbs the changes made so far, so a later version could only come
        // from the repeated UpdateBar.
        ui.BuildDrawList();
        int version = ui.DrawListVersion;
        bar.UpdateBar(100);
        world.Frames(10);
        ui.BuildDrawList();
        Assert.Equal(version, ui.DrawListVersion);
    }

    [Fact]
    public void A_card_greyed_twice_and_restored_once_is_whole_again_and_ignored_graphics_keep_their_material()
    {
        var grey = new Material();
        var greyFont = new Material();
        var global = world.AddGlobal();
        global.blackWhiteMaterial = grey;
        global.blackWhiteFontMaterial = greyFont;
        var own = new Material();
        var card = new SceneObject("Card");
        var group = card.AddComponent<BlackWhiteGroup>();
        var picture = new SceneObject("Picture", card).AddComponent<Image>();
        picture.material = own;
        var hidden = new SceneObject("Hidden", card, active: false).AddComponent<Image>();
        var badge = new SceneObject("Badge", card) { Tag = BlackWhiteGroup.IgnoreTag }.AddComponent<Image>();
        var label = new SceneObject("Label", card).AddComponent<Text>();

        group.set();
        var late = new SceneObject("Late", card).AddComponent<Image>();
        // A second set on a grey card must not save the grey materials as the originals, or reset
        // would leave it grey. It also passes over the image added since the first.
        group.set();
        Assert.Equal((grey, grey, null, greyFont, null), (picture.material, hidden.material, badge.material, label.material, late.material));

        group.reset();
        Assert.Equal((own, null, null, null), (picture.material, hidden.material, badge.material, label.material));

        group.set();
        // Disabling the group has to restore the materials just as reset does.
        group.Enabled = false;
        Assert.Same(own, picture.material);
        Assert.Null(label.material);
    }

    [Fact]
    public void Rarity_lookups_index_by_the_rarity_and_give_nothing_past_the_authored_arrays()
    {
        var rarity = new SceneObject("Rarity").AddComponent<RarityManager>();
        var gold = Color.Hex("#F3C24F");
        // GOLD picks the fifth entry; BOSS lies past the end and gives the default colour.
        rarity.rarityColor = [Color.Gray, Color.Gray, Color.Green, Color.Blue, gold];
        Assert.Same(rarity, RarityManager.instance);
        Assert.Equal(gold, rarity.GetRarityColor(Types.Rarity.GOLD));
        Assert.Equal(default, rarity.GetRarityColor(Types.Rarity.BOSS));
        Assert.Null(rarity.GetRaritySprite(Types.Rarity.NORMAL));
    }
}
