/*
 * Follows one first catch through content booted from the repository: the hunt, the battle's
 * labels, the gauge filled to win, then the new-fish card. A money reward is processed after that
 * and read off the popup. The test is a single ordered sequence in which the card is hidden before
 * the reward is processed, and the frames run in between let each stage finish.
 */
using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Core;
using Tidehaven.Game.Economy;
using Tidehaven.Game.Fishing;
using Tidehaven.Game.Tests.Support;

namespace Tidehaven.Game.Tests.Economy;

/// <summary>The popup, the new-fish card and the battle's views as the boot scene builds them from their templates.</summary>
public sealed class RewardContentTests : IDisposable
{
    readonly GameWorld world = new(withGateManagers: false);

    public void Dispose()
    {
        // TimeScale is static and outlives the world, so a test that stops in mid-battle would
        // hand its value on to the next.
        Time.TimeScale = 1f;
        world.Dispose();
    }

    void Boot() => world.BootRepositoryContent();

    [BootContentFact]
    public void A_first_catch_shows_the_battle_views_then_the_card_and_a_reward_fills_the_authored_popup()
    {
        Boot();
        var battle = FishCatchManager.instance!;
        // The card needs a fish not yet known, and forcing level 1 needs at least one entry in
        // fishLevels.
        var fish = Fishs.instance!.fishs.First(f => f.fishLevels.Length > 0 && !f.know);
        Global.instance!.forceFish = fish.name;
        Global.instance.forceFishLevel = 1;

        battle.StartHunt(Types.FishingArea.RED);
        world.Frames(60);
        Assert.Equal(1, battle.rankView!.rankBase.Count(s => s.ActiveSelf));
        var (min, max) = Rods.GetDamage(Rods.GetRod()!);
        Assert.Equal($"{min}-{max}", battle.rodView!.fishingRodText!.text);
        battle.battleValue!.addValue(1000);
        world.Frames(90);

        var card = FishDiscoverManager.instance!;
        Assert.True(card.IsOpen());
        Assert.Equal(Tidehaven.Game.Localisation.Language.get(fish.showName), card.fishCardView!.fishName!.text);
        Assert.Matches(@"^\d+\.\d\d m$", card.fishCardView.fishSizeRecord!.text); // the one size text the battle and the pouch show too
        card.Hide();

        var popup = RewardManager.instance!;
        new Reward { type = Types.ItemType.MONEY, quantity = 25 }.Process(true);
        Assert.True(popup.IsOpen());
        Assert.Equal("x25", popup.rewardView!.amountText!.text);
        Assert.NotEqual("", popup.rewardView.nameText!.text);
        Assert.Same(Global.instance.moneySpr, popup.rewardView.image!.sprite);
    }
}
