using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Core;
using Tidehaven.Game.Services;
using Tidehaven.Game.World.Players;
using Tidehaven.Game.World.State;

namespace Tidehaven.Game.Economy;

/// <summary>
/// One gain: a kind, a name and an amount, and a story flag to set once granted. Quests, dialogues, crafting and
/// purchases all grant through <see cref="Process"/>.
/// </summary>
[Serializable]
public class Reward
{
    /// <summary>A name that tops up energy by a third of the maximum instead of granting a thing.</summary>
    public const string IncreaseEnergy = "INCREASE_ENERGY";

    public Types.ItemType type = Types.ItemType.NONE;
    public string itemName = "";
    /// <summary>0 hides the amount in the popup.</summary>
    public int quantity;
    public string questStateName = "";
    public bool questState;
    /// <summary>Shown in the popup in place of the thing's own picture.</summary>
    public Sprite? forceSprite;

    /// <summary>Grants the reward and sets its flag; with <paramref name="showReward"/> a granted reward also opens the popup.</summary>
    public void Process(bool showReward)
    {
        if (type == Types.ItemType.PREMIUM_REMOVE_ADS)
        {
            RemoveAds();
            return;
        }
        if (itemName == IncreaseEnergy)
        {
            if (Player.instance is { } player) player.AddEnergy(player.GetEnergy() / 3f);
            return;
        }
        if (Grants(type))
        {
            if (ItemGetManager.instance is not { } items) Log.Error($"Reward: no item facade in the scene; {quantity} '{itemName}' ({type}) not granted");
            else if (items.AddItem(type, itemName, quantity) && showReward) RewardManager.instance?.Show(this);
        }
        if (questStateName.Length > 0)
            WorldChange.instance?.SetWorldChange(questStateName, questState, true);
    }

    // These kinds have nothing to grant through a reward; the facade would count some of them as granted.
    static bool Grants(Types.ItemType kind) => kind is not (Types.ItemType.NONE or Types.ItemType.SPELL or Types.ItemType.TOOL
        or Types.ItemType.SHIP or Types.ItemType.RECIPE or Types.ItemType.SKIN);

    static void RemoveAds()
    {
        if (Global.instance is { } global) global.removeAds = true;
        var ads = AdsManager.instance;
        ads?.noAdsButton.OrNull()?.SetActive(false);
        ads?.DestroyBanner();
        Global.ForceSaveGame();
        AnalyticsManager.instance?.LogEvent("buy_remove_ads");
    }

    public Sprite? GetItemSprite() => ItemGetManager.instance?.GetItemSprite(type, itemName);
}
