using Tidehaven.Engine;
using Tidehaven.Game.Core;
using Tidehaven.Game.World.Players;

namespace Tidehaven.Game.Catalogues;

/// <summary>
/// The catalogue's payments and energy gains, through the player's wallet.
/// </summary>
public static class Wallet
{
    /// <summary>
    /// Pays <paramref name="total"/> in the given currency, with flying icons from <paramref name="from"/> (or the
    /// player) when <paramref name="showEffect"/>; any other currency pays nothing.
    /// </summary>
    public static void Pay(Types.MoneyType currency, int total, bool showEffect = false, SceneObject? from = null)
    {
        var player = Player.instance;
        if (player is null) return;
        if (currency == Types.MoneyType.GEM) player.AddCoin(total, showEffect, from);
        else if (currency == Types.MoneyType.MONEY) player.AddMoney(total, showEffect, from);
    }

    /// <summary>Takes <paramref name="total"/> in the given currency; any other currency takes nothing.</summary>
    public static void Spend(Types.MoneyType currency, int total, bool showEffect = false, SceneObject? from = null)
    {
        var player = Player.instance;
        if (player is null) return;
        if (currency == Types.MoneyType.GEM) player.RemoveCoin(total, showEffect, from);
        else if (currency == Types.MoneyType.MONEY) player.RemoveMoney(total, showEffect, from);
    }

    /// <summary>
    /// A wallet's or a count's sum, held to 0 and the int ceiling: a sale at the top keeps the maximum instead of
    /// wrapping to a negative amount.
    /// </summary>
    public static int Add(int held, long amount) => (int)Math.Clamp(held + amount, 0L, int.MaxValue);

    /// <summary>The player's most energy at the present level.</summary>
    public static float MaxEnergy(Player player) => player.GetEnergy();

    public static bool CanGainEnergy()
    {
        var player = Player.instance;
        return player is not null && player.curEnergy < MaxEnergy(player);
    }

    /// <summary>Adds energy up to the maximum.</summary>
    public static void AddEnergy(int amount)
    {
        var player = Player.instance;
        if (player is null) return;
        player.AddEnergy(amount);
    }

    /// <summary>
    /// Sells <paramref name="asked"/> units (0 asks for one), never more than the <paramref name="held"/> ones, each
    /// paid at the rounded unit price of <paramref name="value"/>; returns how many were sold.
    /// </summary>
    public static int SellHeld(int asked, int held, Types.MoneyType currency, int value, bool showEffect = false, SceneObject? from = null)
    {
        int n = Math.Min(asked == 0 ? 1 : asked, held);
        if (n <= 0) return 0;
        Pay(currency, (int)Math.Clamp((long)n * UnitSalePrice(value), 0L, int.MaxValue), showEffect, from);
        return n;
    }

    /// <summary>Whether one of these can be consumed for its energy now; using one that never can is logged.</summary>
    public static bool MayConsume(string name, OnUseAttr attrs)
    {
        if (!attrs.canUse)
        {
            Log.Error($"The item '{name}' cannot be used, yet it was used");
            return false;
        }
        return attrs.onUseAddEnergy != 0 && CanGainEnergy();
    }

    /// <summary>Sale price of one unit: the share of the catalogue value, rounded in single precision, halves to even.</summary>
    public static int UnitSalePrice(int value)
    {
        float factor = Global.instance?.sellFactor ?? 0f;
        float product = factor * value;
        return (int)MathF.Round(product, MidpointRounding.ToEven);
    }
}
