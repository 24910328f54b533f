using System.Numerics;
using Tidehaven.Engine;
using Tidehaven.Game.Core;
using Tidehaven.Game.Fishing;

namespace Tidehaven.Game.Catalogues;

/// <summary>
/// One fish species: where and when it bites, its price, size range, battle numbers per level and skills, and the
/// player's record of it. Its position in the catalogue is its identity in saves.
/// </summary>
public class Fish : Component
{
    /// <summary>Internal name, one of the lookup names.</summary>
    public string name = "";
    /// <summary>Display name: a text key.</summary>
    public string showName = "";
    public int pouchOrder;
    public Sprite? sprite;
    public List<LocalizationSettings> localizations = new();
    public Types.Rarity rarity = Types.Rarity.NORMAL;
    /// <summary>The farm may pick it.</summary>
    public bool pescavel = true;
    public bool hideStore;
    public bool day;
    public bool night;
    public bool rain;
    public Types.MoneyType moneyType = Types.MoneyType.MONEY;
    public int price;
    /// <summary>Size range in metres: x smallest, y largest.</summary>
    public Vector2 fishSize;
    public Vector2 battleSize = Vector2.One;
    public bool fixedPrice;
    public FishValues fishValues = new();
    /// <summary>Index = fish level, 0 the first.</summary>
    public FishLevel[] fishLevels = [];
    public Vector2 mouthPos;
    [NonSerialized] public bool know;
    [NonSerialized] public int quantity;
    [NonSerialized] public float sizeRecord;
    [NonSerialized] public float levelRecord;
    /// <summary>Fish of this kind caught in battle since the game started; rewards are not catches.</summary>
    [NonSerialized] public int caughtThisRun;
    public OnUseAttr onUseAttrs = new();

    /// <summary>Whether it bites at the current time of day.</summary>
    public bool BitesNow()
    {
        bool isNight = TimeSystem.isNight();
        return (day && !isNight) || (night && isNight);
    }

    /// <summary>The numbers of that level; a level past the authored ones takes the last, and is logged.</summary>
    public FishLevel GetFishLevel(int level)
    {
        if (fishLevels.Length == 0)
        {
            Log.Error($"Fish '{name}': no levels authored; level {level} adds nothing");
            return new FishLevel();
        }
        return fishLevels[Clamp(level, fishLevels.Length, "level")];
    }

    int Clamp(int index, int length, string what)
    {
        if (index >= 0 && index < length) return index;
        int clamped = Math.Clamp(index, 0, length - 1);
        Log.Error($"Fish '{name}': {what} {index} is outside the {length} authored; {clamped} is used");
        return clamped;
    }

    /// <summary>Experience of a catch at that level: the rarity's factor plus the level's, rounded halves to even, at least 1.</summary>
    public int GetExp(int lvl)
    {
        var settings = FishExpManager.instance?.fishExpSettings;
        var setting = settings?.FirstOrDefault(s => s is not null && s.rarity == rarity);
        if (setting is null) return 0;
        float factor = setting.expFactor.Length == 0 ? 0f : setting.expFactor[Clamp(lvl, setting.expFactor.Length, "experience level")];
        float sum = factor + GetFishLevel(lvl).expFactor;
        int v = (int)MathF.Round(sum, MidpointRounding.ToEven);
        return v == 0 ? 1 : v;
    }

    /// <summary>Records one caught or received fish: count, records, experience, and the new-fish card.</summary>
    public void Process(InBattleFish fish, bool showRewardMsg, bool addXp, bool isReward)
    {
        quantity = Math.Min(quantity + 1, Items.MaxStoredCount);
        know = true;
        if (!isReward) caughtThisRun++;
        sizeRecord = MathF.Max(sizeRecord, fish.size);
        levelRecord = MathF.Max(levelRecord, fish.level);
        if (addXp) LevelManager.instance?.AddExp(GetExp(fish.level), true);
        if ((showRewardMsg || (Global.instance?.alwaysShowDiscoveredFish ?? false)) && !isReward)
            FishDiscoverManager.instance?.Show(fish);
    }

    public void Remove(int value) => quantity = Math.Max(0, quantity - (value == 0 ? 1 : value));

    /// <summary>Sells <paramref name="value"/> fish (0 sells one): only those held are sold and paid for; with none held nothing happens.</summary>
    public void Sell(int value, SceneObject? monewViewReference) => quantity -= Wallet.SellHeld(value, quantity, moneyType, price, true, monewViewReference);

    public bool CanUse() => onUseAttrs.onUseAddEnergy != 0 && Wallet.CanGainEnergy();

    public void Use()
    {
        if (!Wallet.MayConsume(name, onUseAttrs)) return;
        quantity = Math.Max(0, quantity - 1);
        Wallet.AddEnergy(onUseAttrs.onUseAddEnergy);
    }

    public void Discover() => know = true;
    public void Undiscover() => know = false;
    /// <summary>Adds fish up to the most a save holds, as items are counted.</summary>
    public void Add(int value) => quantity = (int)Math.Clamp((long)quantity + (value == 0 ? 1 : value), 0, Items.MaxStoredCount);
    public bool IsBigger(float size) => sizeRecord < size;
    public void SetSizeRecord(float value, bool force) => sizeRecord = force ? value : MathF.Max(sizeRecord, value);
    public void SetLevelRecord(float value, bool force) => levelRecord = force ? value : MathF.Max(levelRecord, value);
    public bool Know() => know;
    public int Quantity() => quantity;
    public float SizeRecord() => sizeRecord;
    public float LevelRecord() => levelRecord;
    public void SetQuantity(int value) => quantity = value;
}
