/*
 * Checks that choosing a quantity reprices the sell cards and that a sale pays for, and removes,
 * the right number of fish. Both cards are built under the selector's object, where SetQuantity
 * finds them, and a click on a card's price button pays into the fixture's player.
 */
using Tidehaven.Engine;
using Tidehaven.Game.Core;
using Tidehaven.Game.Shop;

namespace Tidehaven.Game.Tests.Shop;

/// <summary>The sell list's quantity selector over two fish cards: 7 sardines at 10 and 2 breams at 30, paid at half.</summary>
public sealed class SellQuantityTests : IDisposable
{
    readonly ShopFixture shop = new();
    readonly MultBuySell selector;
    readonly FishCardView sardines, breams;

    public SellQuantityTests()
    {
        selector = new SceneObject("SellFish").AddComponent<MultBuySell>();
        var sardine = shop.Fish("Sardine", 10, 7);
        var bream = shop.Fish("Bream", 30, 2);
        sardines = shop.FishCard(selector.Owner);
        breams = shop.FishCard(selector.Owner);
        sardines.Build(sardine, null);
        breams.Build(bream, null);
    }

    public void Dispose() => shop.Dispose();

    /// <summary>
    /// A sardine pays 10 x 0.5 = 5 and a bream 30 x 0.5 = 15. Asking for 10 is capped at the 7
    /// sardines held, so 7 x 5 = 35, and at 2 breams, so 2 x 15 = 30.
    /// </summary>
    [Theory]
    [InlineData(1, "5", "15", 5)]
    [InlineData(5, "25<color=yellow> (5)</color>", "30<color=yellow> (2)</color>", 25)]
    [InlineData(10, "35<color=yellow> (7)</color>", "30<color=yellow> (2)</color>", 35)]
    public void A_chosen_quantity_reprices_every_button_below_and_a_sale_sells_that_many_but_never_more_than_held(
        int quantity, string sardinePrice, string breamPrice, int paid)
    {
        shop.Wallet(0, 0);
        selector.SetQuantity(quantity);

        Assert.Equal((sardinePrice, breamPrice), (sardines.moneyView!.moneyText!.text, breams.moneyView!.moneyText!.text));

        sardines.moneyView.Click();
        Assert.Equal(paid, shop.Player.money);
        // The floor at zero covers the last row, where 7 - 10 would be negative.
        Assert.Equal(Math.Max(0, 7 - quantity), sardines.reference!.quantity);
        // The card built again after the sale keeps the chosen quantity.
        Assert.Equal(Math.Min(quantity, Math.Max(1, sardines.reference.quantity)), sardines.moneyView.quantity);
        // The selector keeps the number asked for, 10 in the last row, even though 7 were sold.
        Assert.Equal(quantity, selector.quantity);
    }
}
