using Tidehaven.Engine;
using Tidehaven.Game.Core;
using Tidehaven.Game.Fishing;

namespace Tidehaven.Game.Catalogues;

/// <summary>
/// Counts, grants, removes, names and draws anything the player can own by its reward kind and name, routing
/// each kind to its catalogue or to the wallet. It keeps no state.
/// </summary>
public class ItemGetManager : Component
{
    static ItemGetManager? _instance;

    /// <summary>The facade registered at its creation.</summary>
    public static ItemGetManager? instance => _instance.Exists() ? _instance : null;

    protected override void OnCreate() => _instance = this;

    /// <summary>How many the player holds; a rod counts 1 once owned. 0 for the kinds without a count and for a miss.</summary>
    public int GetItemQuantity(Types.ItemType type, string itemName) => type switch
    {
        Types.ItemType.FISH => Fishs.GetFish(itemName)?.quantity ?? 0,
        Types.ItemType.ITEM => Items.GetItem(itemName)?.globalCount ?? 0,
        Types.ItemType.ROD => Rods.GetRod(itemName) is { } rod ? (rod.available ? 1 : 0) : 0,
        _ => 0,
    };

    /// <summary>The text key of the thing's display name; "" for a miss and for the kinds without one.</summary>
    public string GetItemShowName(Types.ItemType type, string itemName) => type switch
    {
        Types.ItemType.FISH => Fishs.GetFish(itemName)?.showName ?? "",
        Types.ItemType.ITEM or Types.ItemType.FURNITURE => Items.GetItem(itemName)?.showName ?? "",
        Types.ItemType.ROD => Rods.GetRod(itemName)?.showName ?? "",
        Types.ItemType.MONEY => "money",
        Types.ItemType.GEM => "gem",
        Types.ItemType.EXP => "experience",
        _ => "",
    };

    /// <summary>Grants <paramref name="quantity"/>; true when something was granted.</summary>
    public bool AddItem(Types.ItemType type, string itemName, int quantity)
    {
        switch (type)
        {
            case Types.ItemType.FISH:
                if (Fishs.GetFish(itemName) is not { } fish) return false;
                for (int i = 0; i < quantity; i++)
                    fish.Process(new InBattleFish { fish = fish, level = 0, size = fish.fishSize.X }, false, false, true);
                return true;
            case Types.ItemType.ITEM:
            case Types.ItemType.FURNITURE:
                if (Items.GetItem(itemName) is not { } item) return false;
                item.addGlobal(quantity, true);
                return true;
            case Types.ItemType.ROD:
                if (Rods.GetRod(itemName) is not { } rod) return false;
                // A rod is owned or not, and ownership is what the rods save: a mere count would be lost at the next start.
                rod.available = true;
                rod.addGlobal(quantity, true);
                return true;
            case Types.ItemType.MONEY:
                Wallet.Pay(Types.MoneyType.MONEY, quantity, showEffect: true);
                return true;
            case Types.ItemType.GEM:
                Wallet.Pay(Types.MoneyType.GEM, quantity);
                return true;
            case Types.ItemType.EXP:
                LevelManager.instance?.AddExp(quantity, true);
                return true;
            default:
                return false;
        }
    }

    /// <summary>Takes <paramref name="quantity"/> away; rods, experience and the kinds without a count are left alone.</summary>
    public void RemoveItem(Types.ItemType type, string itemName, int quantity)
    {
        switch (type)
        {
            case Types.ItemType.FISH:
                Fishs.GetFish(itemName)?.Remove(quantity);
                break;
            case Types.ItemType.ITEM:
            case Types.ItemType.FURNITURE:
                Items.GetItem(itemName)?.RemoveGlobal(quantity);
                break;
            case Types.ItemType.MONEY:
                Wallet.Spend(Types.MoneyType.MONEY, quantity, showEffect: true);
                break;
            case Types.ItemType.GEM:
                Wallet.Spend(Types.MoneyType.GEM, quantity, showEffect: true);
                break;
        }
    }

    /// <summary>The thing's picture, or null; for a tool, the picture of its next level (null at its last).</summary>
    public Sprite? GetItemSprite(Types.ItemType type, string itemName)
    {
        switch (type)
        {
            case Types.ItemType.FISH: return Fishs.GetFish(itemName)?.sprite;
            case Types.ItemType.ITEM:
            case Types.ItemType.FURNITURE: return Items.GetItem(itemName)?.sprite;
            case Types.ItemType.ROD: return Rods.GetRod(itemName)?.sprite;
            case Types.ItemType.MONEY: return Global.instance?.moneySpr;
            case Types.ItemType.GEM: return Global.instance?.goldSpr;
            case Types.ItemType.EXP: return Global.instance?.expSpr;
            case Types.ItemType.TOOL:
            case Types.ItemType.RECIPE:
                if (Tools.GetTool(itemName) is not { } tool) return null;
                int next = tool.level + 1;
                return next >= 0 && next < tool.toolLevel.Length ? tool.toolLevel[next].sprite : null;
            default: return null;
        }
    }
}
