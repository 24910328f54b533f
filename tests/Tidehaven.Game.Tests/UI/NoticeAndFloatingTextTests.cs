/*
 * Checks two kinds of short-lived message by building a small template by hand, triggering it and
 * stepping a test world frame by frame. The timings rest on sixty frames to the second, so 120
 * frames stand for 2 s. Received-item rows are cloned into a list and leave it when their
 * countdown ends, while floating texts are cloned above the player, hold, fade and are destroyed.
 * The helpers build the list and the items, and each test then reads the clones rather than the
 * templates.
 */
using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Tests.Support;
using Tidehaven.Game.UI;
using Tidehaven.Game.World.Boats;
using Tidehaven.Game.World.Players;

namespace Tidehaven.Game.Tests.UI;

/// <summary>The received-item rows and the floating texts above the player, each from a small hand-made template.</summary>
public sealed class NoticeAndFloatingTextTests : IDisposable
{
    readonly GameWorld world = new();

    /// <summary>
    /// The time scale is static, so a test that stops while the game is paused would otherwise
    /// leave the next one with a frozen clock.
    /// </summary>
    public void Dispose()
    {
        Time.TimeScale = 1;
        world.Dispose();
    }

    /// <summary>
    /// The template row is inactive and hangs beside the content object, not inside it, so counting
    /// the children of the content finds cloned rows and leaves the template out.
    /// </summary>
    NoticeListManager Notices()
    {
        var list = new SceneObject("Notices").AddComponent<NoticeListManager>();
        list.content = new SceneObject("List", list.Owner);
        var row = new SceneObject("Row", list.Owner, active: false);
        var item = row.AddComponent<NoticeItemBase>();
        item.itemNameText = new SceneObject("Name", row).AddComponent<Text>();
        item.itemQuantity = new SceneObject("Count", row).AddComponent<Text>();
        item.itemImg = new SceneObject("Image", row).AddComponent<Image>();
        list.noticeItemBase = item;
        return list;
    }

    ItemValues Item(string showName, int owned)
    {
        var item = new SceneObject(showName).AddComponent<ItemValues>();
        item.showName = showName;
        item.globalCount = owned;
        return item;
    }

    /// <summary>
    /// Counts rows by their objects, so a row that is hiding and has already left noticeItems is
    /// still included until it is destroyed.
    /// </summary>
    int Rows(NoticeListManager list) => list.content!.Children.Count(c => c.Exists());

    [Fact]
    public void A_second_gain_within_five_seconds_refreshes_the_one_row_with_the_owned_count()
    {
        var list = Notices();
        var wood = Item("wood", 3);
        list.Show(wood, 3);
        world.Frames(120); // 2 s
        wood.globalCount = 5;
        list.Show(wood, 2);
        Assert.Single(list.noticeItems);
        Assert.Equal("5", list.noticeItems[0].itemQuantity!.text);

        // By now 6 s have passed since the first gain, so the row could not be here if the second
        // gain had not restarted its 5 s.
        world.Frames(240); // 4 s after the refresh: still counting
        Assert.Single(list.noticeItems);
        world.Frames(120);
        Assert.Empty(list.noticeItems);
    }

    [Fact]
    public void Items_sharing_a_display_name_share_a_row_that_keeps_the_first_items_count()
    {
        var list = Notices();
        // The two items are separate objects with owned counts of 1 and 9; the display name alone
        // decides that they meet in one row.
        list.Show(Item("fish_common", 1), 1);
        list.Show(Item("fish_common", 9), 1);
        Assert.Single(list.noticeItems);
        Assert.Equal("1", list.noticeItems[0].itemQuantity!.text);
        Assert.Equal(1, Rows(list));
    }

    [Fact]
    public void A_gain_after_the_row_started_hiding_makes_a_new_row_and_a_paused_game_keeps_the_hidden_one()
    {
        var list = Notices();
        var wood = Item("wood", 1);
        list.Show(wood, 1);
        world.Frames(310); // past 5 s of real time
        Assert.Empty(list.noticeItems);

        Time.TimeScale = 0; // the countdown is real time, the removal game time
        list.Show(wood, 1);
        Assert.Single(list.noticeItems);
        // A second passes with game time stopped, so the first row's object is still waiting for
        // removal beside the new row, which makes two.
        world.Frames(60);
        Assert.Equal(2, Rows(list));
        Time.TimeScale = 1;
        // The new row has now counted 100 frames, about 1.7 s, so the one that disappears is the
        // old hidden row.
        world.Frames(40);
        Assert.Equal(1, Rows(list));
    }

    [Fact]
    public void Floating_texts_take_rotating_drawing_offsets_and_stand_higher_above_a_driver()
    {
        var upper = new SceneObject("Upper").AddComponent<UpperInfoManager>();
        var template = new SceneObject("Text", active: false);
        var label = template.AddComponent<WorldText>();
        label.sortingOrder = 3;
        upper.upperInfoBase = template.AddComponent<UpperInfoBase>();
        upper.upperInfoBase.text = label;
        var player = new SceneObject("Player").AddComponent<Player>();
        player.Owner.Position = new System.Numerics.Vector3(1, 0, 2);

        var orders = new List<int>();
        for (int i = 0; i < 13; i++)
        {
            upper.Show("far", Color.White);
            // The filter on ActiveSelf skips the template, and Last takes the newest clone. The
            // offsets run through twelve values, from 10 down to -1, so the thirteenth text starts
            // again at 10.
            orders.Add(world.Runtime.FindAll<UpperInfoBase>().Last(b => b.Owner.ActiveSelf).text!.sortingOrder - 6);
        }
        Assert.Equal([10, 9, 8, 7, 6, 5, 4, 3, 2, 1, 0, -1, 10], orders);

        // The player stands at z 2, so the text is 2.5 units further up when walking and 3 units
        // when driving.
        var walking = world.Runtime.FindAll<UpperInfoBase>().Last(b => b.Owner.ActiveSelf);
        Assert.Equal(4.5f, walking.Owner.Position.Z, 4);
        player.driving = new SceneObject("Boat").AddComponent<Ship>();
        upper.Show("far", Color.White);
        Assert.Equal(5f, world.Runtime.FindAll<UpperInfoBase>().Last(b => b.Owner.ActiveSelf).Owner.Position.Z, 4);
    }

    [Fact]
    public void A_floating_text_holds_half_a_second_then_fades_out_and_goes_and_a_clear_one_goes_right_after_its_hold()
    {
        var text = new SceneObject("Shown").AddComponent<WorldText>();
        var shown = text.Owner.AddComponent<UpperInfoBase>();
        shown.text = text;
        shown.Build("no energy", Color.White);
        // After 25 frames, about 0.42 s, the hold is not over; 20 more reach 0.75 s, inside the
        // fade.
        world.Frames(25);
        Assert.Equal(1f, text.color.A);
        world.Frames(20);
        Assert.InRange(text.color.A, 0.01f, 0.99f);
        world.Frames(60);
        Assert.False(shown.Owner.Exists());

        var clear = new SceneObject("Clear").AddComponent<WorldText>();
        var gone = clear.Owner.AddComponent<UpperInfoBase>();
        gone.text = clear;
        gone.Build("x", Color.White.WithAlpha(0));
        // The hold ends at 30 frames; 32 leave no time for a fade.
        world.Frames(32);
        Assert.False(gone.Owner.Exists());
    }
}
