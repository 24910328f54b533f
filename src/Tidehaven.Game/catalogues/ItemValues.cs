using Tidehaven.Engine;
using Tidehaven.Game.Core;
using Tidehaven.Game.Island;

namespace Tidehaven.Game.Catalogues;

/// <summary>
/// One item of the catalogue with the player's ownership of it: the owned count and, for furniture, one instance id
/// per piece not yet placed. The definition is authored; only the ownership changes at run time.
/// </summary>
public class ItemValues : Component
{
    public ItemType type;
    /// <summary>Rarity value; the catalogue's thresholds turn it into a tier.</summary>
    public float rarity;
    /// <summary>Display name: a text key.</summary>
    public string showName = "";
    /// <summary>For a rod, the prefix of the player's fishing animations.</summary>
    public string animationName = "";
    /// <summary>The item's identity in saves; never changes between versions.</summary>
    public string uniqueName = "";
    public string analyticsName = "";
    public string desc = "";
    public Sprite? sprite;
    public bool useExampleAsImage;
    /// <summary>The layered pictures drawn instead of <see cref="sprite"/> when <see cref="useExampleAsImage"/> is set.</summary>
    public Image[] exampleRenderers = [];
    public Types.MoneyType moneyType = Types.MoneyType.MONEY;
    /// <summary>Catalogue price; the sale price derives from it.</summary>
    public int value;
    /// <summary>Purchase price in shops.</summary>
    public int buyValue;
    public int minRank;
    public int[] rankLimit = [];
    public int orderOffset;
    public bool hideShop;
    public int maxCount;
    public int startCount;
    [NonSerialized] public List<string> uids = new();
    public int globalCount;
    public bool noDrag;
    public bool noResizeIcon;
    public Color color = Color.White;
    public OnUseAttr onUseAttrs = new();
    public PlantStages? stages;
    public TileBase? ruleTile;
    public TileBase? tile;
    public SceneObject[] objectReference = [];
    [NonSerialized] string _name = "";

    /// <summary>The object name without "(Clone)".</summary>
    public string name
    {
        get
        {
            if (_name == "") _name = Name.Replace("(Clone)", "");
            return _name;
        }
    }

    /// <summary>
    /// Adds one; furniture also gets a new instance id, which is returned (else the empty string). At the most a save
    /// holds (<see cref="Items.MaxStoredCount"/>) the count stays.
    /// </summary>
    public string addGlobal()
    {
        if (globalCount >= Items.MaxStoredCount) return "";
        globalCount++;
        if (type != ItemType.FURNITURE) return "";
        string uid = Core.Game.instance?.getUID() ?? Guid.NewGuid().ToString("N");
        uids.Add(uid);
        return uid;
    }

    /// <summary>Adds <paramref name="n"/>; with <paramref name="showNoticeList"/> the received-item notice follows.</summary>
    public void addGlobal(int n, bool showNoticeList)
    {
        for (int i = 0, room = Items.MaxStoredCount - globalCount; i < n && i < room; i++) addGlobal();
        if (showNoticeList) Log.Info($"Received {n} x {name}");
    }

    public void RemoveGlobal(int quantity) => globalCount = Math.Max(0, globalCount - quantity);

    /// <summary>The number of furniture pieces owned and not yet placed.</summary>
    public int count => uids.Count;

    /// <summary>Takes the last instance id out, for a piece being placed; the owned count stays.</summary>
    public string remove()
    {
        if (uids.Count == 0) return "";
        string uid = uids[^1];
        uids.RemoveAt(uids.Count - 1);
        return uid;
    }

    /// <summary>The first tier, in authored order, whose threshold is strictly below this item's rarity value.</summary>
    public ItemRarity getRarity()
    {
        var tiers = Items.instance?.rarities;
        if (tiers is not null)
            foreach (var tier in tiers)
                if (tier is not null && tier.chance < rarity) return tier.rarity;
        return ItemRarity.Common;
    }

    /// <summary>
    /// Sells <paramref name="valueQuantity"/> items (0 sells one). Only the units held are sold and paid for, each
    /// at the rounded unit price; with none held nothing happens.
    /// </summary>
    public void Sell(int valueQuantity, bool showEffect, SceneObject? moneyViewReference) =>
        globalCount -= Wallet.SellHeld(valueQuantity, globalCount, moneyType, value, showEffect, moneyViewReference);

    public bool CanUse() => onUseAttrs.onUseAddEnergy != 0 && Wallet.CanGainEnergy();

    /// <summary>Consumes one for its energy, when the player has room for it.</summary>
    public void Use()
    {
        if (!Wallet.MayConsume(name, onUseAttrs)) return;
        RemoveGlobal(1);
        Wallet.AddEnergy(onUseAttrs.onUseAddEnergy);
    }
}
