/*
 * Checks that a gain shown as flying icons ends up credited in full, whatever happens to the icons
 * on the way. A request enters a queue, is launched as three icons, and credits its shares when
 * they land; a missing target or a disabled layer credits the rest at once. For experience the
 * level manager's total is watched, while for money and gems the wallet changes immediately and
 * the amount still in flight is what shrinks. The tests step frames until the queue is idle and no
 * icon is left.
 */
using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Core;
using Tidehaven.Game.Tests.Support;
using Tidehaven.Game.UI;

namespace Tidehaven.Game.Tests.UI;

/// <summary>The flying-icon queue on a hand-made effects layer whose experience icons fly to a bar on the HUD.</summary>
public sealed class ScreenEffectManagerTests : IDisposable
{
    readonly GameWorld world = new();
    readonly LevelManager levels;
    readonly ScreenEffectManager effects;
    /// <summary>
    /// One bar serves as the target for all three effect types, so hiding or destroying it cuts off
    /// every flight at once.
    /// </summary>
    readonly RectTransform expTarget;

    public ScreenEffectManagerTests()
    {
        levels = world.Managers.AddComponent<LevelManager>();
        // Levels far apart, so that every credit shows as experience and none is spent on a level-up.
        levels.levelMax = 10;
        // The curve stays at 100,000, far above the largest total reached here, 22, so the
        // experience can be compared directly with the sum of the gains.
        levels.levelUpXP = Curve.Constant(0, 100, 100_000);
        var canvas = new SceneObject("Hud");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        expTarget = new SceneObject("ExpBar", canvas).AddComponent<RectTransform>();
        expTarget.anchoredPosition = new System.Numerics.Vector2(-300, 300);
        var layer = new SceneObject("Effects", canvas);
        layer.AddComponent<RectTransform>().Stretch();
        // The template is inactive, and the counting below skips inactive items, so it is never
        // taken for a flying icon.
        var template = new SceneObject("Icon", layer, active: false);
        template.AddComponent<RectTransform>();
        var item = template.AddComponent<ScreenEffectItem>();
        item.image = template.AddComponent<Image>();
        effects = layer.AddComponent<ScreenEffectManager>();
        effects.content = layer.GetComponent<RectTransform>();
        effects.itemBase = item;
        effects.effects =
        [
            new ScreenEffectObjects { type = Types.ScreenEffectType.EXP, target = expTarget },
            new ScreenEffectObjects { type = Types.ScreenEffectType.MONEY, target = expTarget },
            new ScreenEffectObjects { type = Types.ScreenEffectType.GEM, target = expTarget },
        ];
        // The level manager loads its saved level on its first frame, as the boot scene's does long before any catch.
        world.Frame();
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Icons of one type are told apart by their reference values; an item without any matches no
    /// type.
    /// </summary>
    int Icons(Types.ScreenEffectType type) =>
        world.Runtime.FindAll<ScreenEffectItem>().Count(i => i.Owner.ActiveSelf && i.referenceValues?.type == type);

    /// <summary>Runs frames until the queue is idle and every icon has landed; returns the distinct credits seen.</summary>
    List<int> Settle()
    {
        // Each entry is the change over one frame, so two icons landing together make a single
        // entry. That is why callers accept one to three credits for three icons. The limit of 300
        // frames ends the loop if the queue sticks, and the assertions after it then fail.
        var credits = new List<int>();
        int last = levels.exp;
        for (int i = 0; i < 300 && (effects.started || Icons(Types.ScreenEffectType.EXP) > 0); i++)
        {
            world.Frame();
            if (levels.exp != last) credits.Add(levels.exp - last);
            last = levels.exp;
        }
        return credits;
    }

    /// <summary>
    /// The gains are picked for their division by three: 10 and 11 leave a remainder, and 2 and 1
    /// are smaller than the number of icons. A share rounded the wrong way would make the total
    /// differ from the gain.
    /// </summary>
    [Theory]
    [InlineData(10)]
    [InlineData(11)]
    [InlineData(2)]
    [InlineData(1)]
    public void An_experience_gain_flies_as_three_icons_that_credit_the_whole_gain_on_arrival(int gain)
    {
        effects.AddEffect(Types.ScreenEffectType.EXP, gain, null);
        Assert.Equal(0, levels.exp); // nothing until an icon arrives
        var credits = Settle();
        Assert.Equal(gain, levels.exp);
        Assert.InRange(credits.Count, 1, 3);
        Assert.False(effects.started);
        Assert.Empty(effects.queue);
    }

    [Fact]
    public void Icons_whose_target_is_hidden_or_gone_credit_at_once_instead_of_flying()
    {
        expTarget.Owner.SetActive(false);
        effects.AddEffect(Types.ScreenEffectType.EXP, 9, null);
        // Twelve frames are too few for any icon to land, so the 9 points must have been credited
        // without a flight.
        for (int i = 0; i < 12; i++) world.Frame(); // a flight takes 36 frames at least
        Assert.Equal(9, levels.exp);

        expTarget.Owner.SetActive(true);
        effects.AddEffect(Types.ScreenEffectType.EXP, 6, null);
        for (int i = 0; i < 12; i++) world.Frame();
        // The icons are in the air when their target disappears. Only 14 frames have passed by the
        // check, so reaching 9 + 6 = 15 cannot come from normal landings.
        EngineObject.Destroy(expTarget.Owner);
        world.Frames(2);
        Assert.Equal(15, levels.exp);
    }

    [Fact]
    public void Switching_the_effects_off_mid_queue_credits_what_was_still_to_fly()
    {
        effects.AddEffect(Types.ScreenEffectType.EXP, 10, null);
        effects.AddEffect(Types.ScreenEffectType.EXP, 7, null);
        world.Frames(3);
        // After three frames part of the 17 is still waiting or flying. The check follows with no
        // frame between, so the credit has to happen while the layer is being switched off.
        effects.Owner.SetActive(false);
        Assert.Equal(17, levels.exp);
        Assert.Empty(effects.queue);
        Assert.False(effects.started);

        effects.AddEffect(Types.ScreenEffectType.EXP, 5, null); // while off: credited, not queued for ever
        Assert.Equal(22, levels.exp);
    }

    [Fact]
    public void Requests_of_one_frame_play_in_turn_never_interleaved_and_icons_fly_at_time_scale_zero()
    {
        // The scale is static and Dispose does not restore it, hence the finally block.
        Time.TimeScale = 0;
        try
        {
            effects.AddEffect(Types.ScreenEffectType.MONEY, 1, null);
            effects.AddEffect(Types.ScreenEffectType.GEM, -1, null);
            world.Frames(2);
            Assert.Equal(3, Icons(Types.ScreenEffectType.MONEY));
            Assert.Equal(0, Icons(Types.ScreenEffectType.GEM));
            // Six frames in, the gem icons have started while the money icons are still flying, as
            // a flight lasts at least 36 frames. Taking turns therefore concerns the launches; a
            // request does not wait for the previous icons to land.
            world.Frames(4);
            Assert.Equal(3, Icons(Types.ScreenEffectType.GEM));
            world.Frames(90);
            Assert.Equal(0, Icons(Types.ScreenEffectType.MONEY) + Icons(Types.ScreenEffectType.GEM));
            Assert.False(effects.started);
        }
        finally { Time.TimeScale = 1; }
    }

    // The wallet changes at once; the counter holds back what is still flying and ends on exactly the wallet.
    [Theory]
    [InlineData("a sale", 100, 37, false, Types.ScreenEffectType.MONEY)]
    [InlineData("a purchase", 100, 37, true, Types.ScreenEffectType.MONEY)]
    [InlineData("gems won", 5, 2, false, Types.ScreenEffectType.GEM)]
    [InlineData("gems spent", 5, 4, true, Types.ScreenEffectType.GEM)]
    public void Money_and_gems_with_the_effect_reach_the_counter_in_parts_that_add_up_to_the_change(
        string _, int held, int amount, bool spend, Types.ScreenEffectType type)
    {
        var player = new SceneObject("Player").AddComponent<Tidehaven.Game.World.Players.Player>();
        (player.money, player.coin) = (held, held);
        var card = new SceneObject("Card", expTarget.Owner.Parent).AddComponent<RectTransform>();
        bool money = type == Types.ScreenEffectType.MONEY;
        // Each case goes through the player's own methods, not AddEffect, so the wallet and the
        // amount in flight are tested together.
        if (money && spend) player.RemoveMoney(amount, true, card.Owner);
        else if (money) player.AddMoney(amount, true, card.Owner);
        else if (spend) player.RemoveCoin(amount, true, null);
        else player.AddCoin(amount, true, null);
        int change = spend ? -amount : amount;

        Assert.Equal(held + change, money ? player.money : player.coin);
        // The amount in flight is signed. In the purchase case the wallet drops from 100 to 63 at
        // once with -37 in flight, so wallet minus flight still gives 100, and the counter reaches
        // 63 as the flight amount returns to 0.
        Assert.Equal(change, effects.InFlight(type));
        // The starting amount is the first entry, so two to four entries mean one to three steps.
        var seen = new List<int> { effects.InFlight(type) };
        for (int i = 0; i < 300 && (effects.started || Icons(type) > 0); i++)
        {
            world.Frame();
            if (effects.InFlight(type) != seen[^1]) seen.Add(effects.InFlight(type));
        }
        Assert.Equal(0, effects.InFlight(type));
        Assert.InRange(seen.Count, 2, 4); // the counter moved in up to three steps
    }

    [Fact]
    public void Without_the_effect_or_with_the_layer_off_nothing_is_held_back()
    {
        var player = new SceneObject("Player").AddComponent<Tidehaven.Game.World.Players.Player>();
        player.AddMoney(50);
        Assert.Equal(0, effects.InFlight(Types.ScreenEffectType.MONEY));
        effects.Owner.SetActive(false);
        // The request names an amount of 30, but with the layer off no icon will ever land to
        // release it, so nothing may be held back.
        effects.AddEffect(Types.ScreenEffectType.MONEY, 1, null, 30);
        Assert.Equal(0, effects.InFlight(Types.ScreenEffectType.MONEY));
    }
}
