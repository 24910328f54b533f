using Tidehaven.Engine;
using Tidehaven.Game.Core;
using Tidehaven.Game.Persistence;
using Tidehaven.Game.Services;

namespace Tidehaven.Game.Catalogues;

/// <summary>
/// The fish catalogue: every species with the player's records of it, the pick of each bite by map, area and
/// time of day, the farm's pick by rarity, and the records saved under "fish_" + index keys.
/// </summary>
public class Fishs : SaveLoad, IReportState
{
    static Fishs? _instance;

    public static Fishs? instance => Singleton.Find(ref _instance, includeInactive: true);

    public const int BiteAttempts = 10;

    public List<Fish> fishs = new();
    [NonSerialized] public bool loaded;

    protected override void OnCreate() => _instance = this;

    IEnumerable<Fish> Live => fishs.Where(f => f.Exists());

    /// <summary>The first fish whose show name, name or object name is the query, ignoring case; silent on a miss.</summary>
    public static Fish? GetFish(string iname)
    {
        var catalogue = instance;
        if (catalogue is null) return null;
        string query = (iname ?? "").ToLowerInvariant();
        foreach (var fish in catalogue.Live)
            if (fish.showName.ToLowerInvariant() == query || fish.name.ToLowerInvariant() == query || fish.Name.ToLowerInvariant() == query)
                return fish;
        return null;
    }

    /// <summary>Every habitat that bites now in that area of the current map, with its fish, in catalogue order.</summary>
    static List<(Fish fish, LocalizationSettings habitat)> Candidates(Types.FishingArea area)
    {
        var found = new List<(Fish, LocalizationSettings)>();
        var catalogue = instance;
        var map = Map.instance;
        if (catalogue is null || map is null) return found;
        foreach (var fish in catalogue.Live)
        {
            if (!fish.BitesNow()) continue;
            foreach (var habitat in fish.localizations)
                if (habitat is not null && habitat.map == map.map && habitat.area == area) found.Add((fish, habitat));
        }
        return found;
    }

    /// <summary>
    /// The fish of a bite in <paramref name="area"/>, weighted by the habitats' chances; null when nothing bites
    /// there now, which is logged once and sent to analytics.
    /// </summary>
    public static Fish? GetFish(Types.FishingArea area)
    {
        var candidates = Candidates(area);
        // With nothing to pick from, further attempts cannot differ: give up at once.
        for (int attempt = 0; attempt < BiteAttempts && candidates.Count > 0; attempt++)
        {
            float total = 0;
            foreach (var c in candidates) total += c.habitat.chance;
            float r = Rand.Range(0f, total);
            float sum = 0;
            foreach (var c in candidates)
            {
                sum += c.habitat.chance;
                if (r <= sum) return c.fish;
            }
        }
        Log.Error("cant find any fish");
        AnalyticsManager.instance?.LogEvent("fish_not_find_in_area_" + area.ToString().ToLowerInvariant());
        return null;
    }

    /// <summary>The level of a bite of <paramref name="f"/> in that area, weighted by its habitats' level weights; 0 when none.</summary>
    public static int GetFishLevel(Fish f, Types.FishingArea area)
    {
        var habitats = f.localizations.Where(h => h is not null && h.area == area).ToList();
        float total = 0;
        foreach (var h in habitats)
            foreach (var l in h.levelChance) total += l?.chance ?? 0;
        float r = Rand.Range(0f, total);
        // Each habitat compares on its own running sum against the draw over all of them.
        foreach (var h in habitats)
        {
            float sum = 0;
            for (int level = 0; level < h.levelChance.Count; level++)
            {
                sum += h.levelChance[level]?.chance ?? 0;
                if (r <= sum) return level;
            }
        }
        return 0;
    }

    /// <summary>
    /// A fish of that rarity with a habitat on the current map, fishable unless <paramref name="includeNonFisheable"/>;
    /// null, logged, when none qualifies.
    /// </summary>
    public static Fish? GetFish(Types.Rarity rarity, bool includeNonFisheable)
    {
        var catalogue = instance;
        var map = Map.instance;
        var pool = new List<Fish>();
        if (catalogue is not null && map is not null)
            foreach (var fish in catalogue.Live)
                if (fish.rarity == rarity && (fish.pescavel || includeNonFisheable)
                    && fish.localizations.Any(h => h is not null && h.map == map.map))
                    pool.Add(fish);
        if (pool.Count == 0)
        {
            Log.Error($"Fishs: no fish of rarity {rarity} lives on this map");
            return null;
        }
        return pool[Rand.Range(0, pool.Count)];
    }

    public static string Key(int index, string field) => "fish_" + index + "_" + field;

    public override void save()
    {
        if (!loaded) return;
        var prefs = SecurePrefs.instance;
        if (prefs is null) return;
        for (int i = 0; i < fishs.Count; i++)
        {
            var fish = fishs[i];
            if (!fish.Exists()) continue;
            prefs.set(Key(i, "quantity"), fish.quantity);
            prefs.set(Key(i, "size_record"), fish.sizeRecord);
            prefs.set(Key(i, "level_record"), fish.levelRecord);
            prefs.set(Key(i, "know"), fish.know ? 1 : 0);
        }
    }

    public override void load()
    {
        var prefs = SecurePrefs.instance;
        for (int i = 0; i < fishs.Count; i++)
        {
            var fish = fishs[i];
            if (!fish.Exists()) continue;
            fish.quantity = 0;
            fish.sizeRecord = 0;
            fish.levelRecord = 0;
            fish.know = false;
            if (prefs is null) continue;
            // Counted like items; records are never below 0. A damaged value reads as 0.
            fish.quantity = prefs.getIntWithin(Key(i, "quantity"), 0, 0, Items.MaxStoredCount);
            fish.sizeRecord = prefs.getFloatWithin(Key(i, "size_record"), 0, 0, float.MaxValue);
            fish.levelRecord = prefs.getIntWithin(Key(i, "level_record"), 0, 0, int.MaxValue);
            fish.know = prefs.getInt(Key(i, "know"), 0) == 1;
        }
        loaded = true;
    }

    /// <summary>Each fish caught this run, by name, with how many.</summary>
    public void Report(IDictionary<string, object?> values)
    {
        // Values as objects: the state file writes such a dictionary as one object, name to count.
        var caught = new SortedDictionary<string, object?>(StringComparer.Ordinal);
        foreach (var fish in Live)
            if (fish.caughtThisRun > 0) caught[fish.name] = fish.caughtThisRun;
        values["caught"] = caught;
    }
}
