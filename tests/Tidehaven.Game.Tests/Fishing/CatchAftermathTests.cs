/*
 * Follows a catch from the won battle into the fish's records, the player's experience and the
 * card for a new fish. The constructor adds an experience table, a LevelManager and the card to
 * the battle fixture and runs a frame to start them. Win fights a whole battle, while the record
 * and card tests call Process and Show directly so that they can choose size and level.
 */
using System.Numerics;
using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Core;
using Tidehaven.Game.Fishing;

namespace Tidehaven.Game.Tests.Fishing;

/// <summary>What a won battle leaves: the catalogue's records, the experience and the new-fish card.</summary>
public class CatchAftermathTests : IDisposable
{
    readonly BattleFixture f = new();
    readonly LevelManager levels;
    readonly FishDiscoverManager card;

    public CatchAftermathTests()
    {
        var expTable = new SceneObject("Exp", f.World.Managers).AddComponent<FishExpManager>();
        // The factors are picked by level index: 2.5 for the first level and 3 for the second, to
        // which the fish level's own expFactor of 0.5 is added.
        expTable.fishExpSettings = [new FishExpSetting { rarity = Types.Rarity.NORMAL, expFactor = [2.5f, 3f] }];
        f.Sardine.fishLevels[1].expFactor = 0.5f;
        levels = new SceneObject("Levels", f.World.Managers).AddComponent<LevelManager>();
        levels.levelMax = 10;
        // A flat 1000 keeps the 6 points earned here far from a new level, so exp reads as the
        // plain sum.
        levels.levelUpXP = Curve.Constant(0, 100, 1000);
        card = new SceneObject("Card", f.World.Managers).AddComponent<FishDiscoverManager>();
        card.screen = new SceneObject("CardScreen", card.Owner, active: false);
        f.World.Frame();
    }

    public void Dispose()
    {
        // The card test leaves the pointer held down, and this input state is static, so the next
        // test would start with a touch.
        Input.Reset();
        f.Dispose();
    }

    // Fights a battle at that level (counted from 1) to a win and lets it close.
    void Win(int level)
    {
        // Win(1) therefore fights level index 0 and Win(2) index 1.
        f.Global.forceFishLevel = level;
        f.Open();
        f.Gauge.addValue(1000f);
        f.World.Frames((int)(f.Battle.endingTime * 60) + 5);
        Assert.Equal("won", f.Battle.result);
    }

    [Fact]
    public void A_win_credits_the_catch_experience_and_only_the_first_catch_opens_the_card()
    {
        Win(1);
        Assert.Equal(2, levels.exp);            // 2.5 + 0 rounds to the even 2
        Assert.True(card.IsOpen());
        Assert.Same(f.Sardine, card.shown!.fish);
        // Closed by hand so that a card open after the second win could only come from that win.
        card.Hide();

        Win(2);
        Assert.Equal(2 + 4, levels.exp);        // 3 + 0.5 rounds to the even 4
        Assert.False(card.IsOpen());
        Assert.Equal((2, true), (f.Sardine.quantity, f.Sardine.know));

        var values = new Dictionary<string, object?>();
        f.Fishs.Report(values);
        Assert.Equal(new SortedDictionary<string, object?> { ["Sardine"] = 2 }, values["caught"]);
    }

    [Fact]
    public void Records_are_raised_only_by_a_catch_that_beats_them()
    {
        var sardine = f.Sardine;
        sardine.Process(new InBattleFish { fish = sardine, level = 1, size = 0.25f }, false, false, false);
        // Smaller and of a lower level than the catch before, so neither record may move.
        sardine.Process(new InBattleFish { fish = sardine, level = 0, size = 0.1f }, false, false, false);
        Assert.Equal((0.25f, 1f), (sardine.sizeRecord, sardine.levelRecord));

        sardine.Process(new InBattleFish { fish = sardine, level = 2, size = 0.3f }, false, false, false);
        // The quantity counts the catch that set no record as well, which makes it 3.
        Assert.Equal((0.3f, 2f, 3), (sardine.sizeRecord, sardine.levelRecord, sardine.quantity));
    }

    [Fact]
    public void The_card_closes_on_the_first_touch_after_its_opening_has_played_not_before()
    {
        card.Show(new InBattleFish { fish = f.Sardine, level = 0, size = 0.2f });
        Input.SetPointer(Vector2.Zero, primaryHeld: true);
        // Moves the input on so that the pointer set above counts as held in the frames that
        // follow.
        Input.Advance();
        f.World.Frames(2);
        Assert.True(card.IsOpen());

        // The touch is still down from before and no new press is made; the same one closes the
        // card once the opening is over.
        f.World.Frames((int)(card.openingTime * 60) + 2);
        Assert.False(card.IsOpen());
        // Cleared again on closing, so a later card has to play its opening before a touch can
        // close it.
        Assert.False(card.canHide);
    }
}
