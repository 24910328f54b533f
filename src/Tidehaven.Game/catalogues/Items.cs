using System.Globalization;
using System.Text;
using Tidehaven.Engine;
using Tidehaven.Game.Core;
using Tidehaven.Game.Persistence;

namespace Tidehaven.Game.Catalogues;

/// <summary>
/// The item catalogue: every authored item with the player's owned counts, name lookups, lists by category, and
/// the counts saved under "items_save" as "uniqueName,count;" for every item in catalogue order.
/// </summary>
public class Items : SaveLoad, IReportState
{
    static Items? _instance;

    public static Items? instance => Singleton.Find(ref _instance, includeInactive: true);

    public const string SaveKey = "items_save";
    // A stored count above this is taken as damage: furniture would otherwise mint an id per unit without end.
    public const int MaxStoredCount = 100_000;

    public List<ItemValues> items = new();
    /// <summary>The rarity tiers, from the highest threshold down.</summary>
    public ItemRarityInfo[] rarities = [];
    [NonSerialized] public Dictionary<string, int> itemsUniqueIndex = new();
    [NonSerialized] public Dictionary<string, int> itemsShowNameIndex = new();
    [NonSerialized] public Dictionary<string, int> itemsNameIndex = new();
    [NonSerialized] public bool loaded;

    protected override void OnCreate()
    {
        BuildIndexes();
        _instance = this;
    }

    /// <summary>Indexes every item by unique name as authored, and by show name and object name in lower case.</summary>
    public void BuildIndexes()
    {
        itemsUniqueIndex.Clear();
        itemsShowNameIndex.Clear();
        itemsNameIndex.Clear();
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (!item.Exists()) continue;
            // A duplicate keeps the first item under that key, so the lookups stay the same whatever follows.
            AddKey(itemsUniqueIndex, item.uniqueName, i, "unique name");
            AddKey(itemsShowNameIndex, item.showName.ToLowerInvariant(), i, "show name");
            AddKey(itemsNameIndex, item.Name.ToLowerInvariant(), i, "name");
        }
    }

    void AddKey(Dictionary<string, int> index, string key, int i, string what)
    {
        if (!index.TryAdd(key, i)) Log.Error($"Items: the {what} '{key}' of '{items[i].Name}' is already taken by '{items[index[key]].Name}'");
    }

    /// <summary>
    /// The item of that object name, show name or (all lower-case) unique name, ignoring case except for unique
    /// names; null when none, logged unless a fish bears the name.
    /// </summary>
    public static ItemValues? GetItem(string itemName)
    {
        var catalogue = instance;
        string query = (itemName ?? "").ToLowerInvariant();
        if (catalogue is not null)
        {
            if (catalogue.Find(catalogue.itemsNameIndex, query) is { } byName) return byName;
            if (catalogue.Find(catalogue.itemsShowNameIndex, query) is { } byShowName) return byShowName;
            if (catalogue.Find(catalogue.itemsUniqueIndex, query) is { } byUnique) return byUnique;
            foreach (var item in catalogue.items)
            {
                if (!item.Exists()) continue;
                if (item.name.ToLowerInvariant() == query || item.showName.ToLowerInvariant() == query
                    || item.Name.ToLowerInvariant() == query)
                    return item;
            }
        }
        if (Fishs.GetFish(query) is null) Log.Error("Object ITEM with name '" + query + "' not found");
        return null;
    }

    ItemValues? Find(Dictionary<string, int> index, string key) =>
        index.TryGetValue(key, out int i) && i < items.Count && items[i].Exists() ? items[i] : null;

    /// <summary>What the developer's testing switch hands out, 20 of each entry (the bucket twice).</summary>
    public static readonly string[] TestingStuff =
    [
        "SeedApple", "SeedPear", "SeedMango", "SeedBanana", "SeedMelon", "SeedBeetroot", "SeedBrocolis", "SeedCoulie",
        "SeedTomato", "SeedVagem", "TerrainGrass", "TerrainGrass2", "TerrainDirt1", "TerrainLake", "TerrainParkTile",
        "TerrainWater", "TerrainSlope", "TerrainSand", "Eraser", "Mover", "TreeDecoration", "StoneDecoration",
        "FenceHorizontalDecoration", "BushDecoration", "Concha4Decoration", "Concha3Decoration", "Concha2Decoration",
        "Concha1Decoration", "PlantAreaDecoration", "BarrelOpenDecoration", "BarrelCloseDecoration", "BucketDecoration",
        "BlueChairDecoration", "RedChairDecoration", "GreenChairDecoration", "CrateDecoration", "BambooFenceDecoration",
        "BlueTent1Decoration", "BlueTent2Decoration", "BucketDecoration", "CityLightPostDecoration",
        "ElegantFenceDecoration", "FishStatueDecoration", "GreenTentDecoration", "OrangeTentDecoration",
        "ParkChairDecoration", "PinkTentDecoration", "PitDecoration", "PurpleTentDecoration",
        "QuintelbroskyStatueDecoration", "RedTentDecoration", "SandCastleDecoration", "SandShovel1Decoration",
        "SandShovel2Decoration", "TentDecoration", "TermicalBoxBlueDecoration", "TermicalBoxRedDecoration",
        "WateringCanDecoration", "WoodLightPostDecoration", "YellowTentDecoration", "ShipFarmDecoration",
    ];

    /// <summary>The developer switch's testing items are granted first, then the stored counts are read over them.</summary>
    protected override void OnStart()
    {
        if (Global.instance is { startingWithTestingStuff: true }) GrantTestingStuff();
        base.OnStart();
    }

    /// <summary>Adds 20 of each testing item without notices; a name the catalogue lacks is logged by the lookup and skipped.</summary>
    public static void GrantTestingStuff()
    {
        foreach (var name in TestingStuff) GetItem(name)?.addGlobal(20, false);
    }

    /// <summary>Every item of that category, in catalogue order.</summary>
    public List<ItemValues> Get(ItemType type) => items.Where(i => i.Exists() && i.type == type).ToList();

    public override void save()
    {
        if (!loaded) return;
        var text = new StringBuilder();
        foreach (var item in items)
        {
            if (!item.Exists()) continue;
            text.Append(item.uniqueName).Append(',').Append(item.globalCount.ToString(CultureInfo.InvariantCulture)).Append(';');
        }
        SecurePrefs.instance?.set(SaveKey, text.ToString(), forceEdit: true);
    }

    public override void load()
    {
        string stored = SecurePrefs.instance?.getString(SaveKey, "") ?? "";
        // One line per kind of damage, with its count, however often it repeats.
        using var collapse = Log.Collapse();
        var counts = new Dictionary<int, int>();
        foreach (var piece in stored.Split(';'))
        {
            var fields = piece.Split(',');
            if (fields[0] == "") continue;
            if (!itemsUniqueIndex.TryGetValue(fields[0], out int i) || !items[i].Exists())
            {
                // Kept in mind only for this run: the next save writes the catalogue's own items.
                Log.Error($"Items: {SaveKey} names '{fields[0]}', which no item bears; skipped");
                continue;
            }
            if (fields.Length < 2 || !int.TryParse(fields[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int count))
            {
                Log.Error($"Items: {SaveKey} holds a bad count for '{fields[0]}'; its authored count is kept");
                continue;
            }
            if (count < 0 || count > MaxStoredCount)
            {
                int held = Math.Clamp(count, 0, MaxStoredCount);
                SecurePrefs.instance?.reportOutOfRange(SaveKey + " " + fields[0], fields[1], $"outside 0 to {MaxStoredCount}", held.ToString(CultureInfo.InvariantCulture));
                count = held;
            }
            // An item named twice keeps its last count; each is counted out once, at the end.
            if (!counts.TryAdd(i, count))
            {
                Log.Error($"Items: {SaveKey} names '{fields[0]}' more than once; the last count is kept");
                counts[i] = count;
            }
        }
        foreach (var (i, count) in counts)
        {
            var item = items[i];
            item.globalCount = 0;
            item.uids.Clear();
            for (int n = 0; n < count; n++) item.addGlobal();
        }
        loaded = true;
    }

    /// <summary>The owned count of every item that has any, by unique name.</summary>
    public void Report(IDictionary<string, object?> values)
    {
        // Values as objects: the state file writes such a dictionary as one object, name to count.
        var owned = new SortedDictionary<string, object?>(StringComparer.Ordinal);
        foreach (var item in items)
            if (item.Exists() && item.globalCount > 0) owned[item.uniqueName] = item.globalCount;
        values["owned"] = owned;
    }
}
