using System.Globalization;
using Tidehaven.Engine;
using Tidehaven.Game.Core;
using Tidehaven.Game.Persistence;
using Tidehaven.Game.Shop;

namespace Tidehaven.Game.Catalogues;

/// <summary>
/// The rod catalogue with the player's owned rods and the equipped one. A rod's place in the list is its identity
/// for the owned flag: "rods" + index + ".a="; the equipped rod's id is "actual_rod=".
/// </summary>
public class Rods : SaveLoad
{
    static Rods? _instance;

    /// <summary>The catalogue registered at its creation.</summary>
    public static Rods? instance => _instance.Exists() ? _instance : null;

    public const string ActualKey = "actual_rod=";
    /// <summary>The id of the rod a new game equips.</summary>
    public const int StarterId = 0;

    public List<Rod> rods = new();
    /// <summary>The id of the equipped rod.</summary>
    public int actual;
    /// <summary>The rod cards built so far; the list generator registers them.</summary>
    [NonSerialized] public List<Component> rodsBaseView = new();
    [NonSerialized] public bool loaded;

    protected override void OnCreate() => _instance = this;

    public static string AvailableKey(int index) => "rods" + index.ToString(CultureInfo.InvariantCulture) + ".a=";

    /// <summary>The rod of that object name (any case) or that show name (as authored, so only a lower-case one matches).</summary>
    public static Rod? GetRod(string name)
    {
        if (Find(name) is { } rod) return rod;
        Log.Error("Object ROD with name '" + name + "' not found");
        return null;
    }

    static Rod? Find(string name)
    {
        string query = (name ?? "").ToLowerInvariant();
        if (instance is not { } catalogue) return null;
        foreach (var rod in catalogue.rods)
            if (rod.Exists() && (rod.name.ToLowerInvariant() == query || rod.showName == query)) return rod;
        return null;
    }

    /// <summary>The equipped rod; a miss is logged.</summary>
    public static Rod? GetRod()
    {
        var catalogue = instance;
        int actual = catalogue?.actual ?? 0;
        if (catalogue is not null)
            foreach (var r in catalogue.rods)
                if (r.Exists() && r.id == actual) return r;
        Log.Error("Object ROD with actual '" + actual + "' not found");
        return null;
    }

    /// <summary>The rod with that id; a miss is logged.</summary>
    public static Rod? GetRod(int id)
    {
        if (ById(id) is { } rod) return rod;
        Log.Error("Object ROD with id '" + id + "' not found");
        return null;
    }

    static Rod? ById(int id)
    {
        if (instance is { } catalogue)
            foreach (var r in catalogue.rods)
                if (r.Exists() && r.id == id) return r;
        return null;
    }

    public static bool HasItemWithName(string name) => Find(name) is not null;

    /// <summary>The rod's damage range for the time of day: the night pair while it is night.</summary>
    public static (int min, int max) GetDamage(Rod r) =>
        TimeSystem.isNight() ? (r.damage.minNight, r.damage.maxNight) : (r.damage.minDay, r.damage.maxDay);

    public static void SelectRod(int id) => GetRod(id)?.Equip();

    public static void SelectRod(string name) => GetRod(name)?.Equip();

    /// <summary>Asks every rod card of the shop and the pouch to redraw; cards that are gone leave the list.</summary>
    public void UpdateRodBaseViews()
    {
        rodsBaseView.RemoveAll(v => !v.Exists());
        foreach (var view in rodsBaseView.ToList())
            if (view is Shop.ICardView card) card.UpdateCard();
    }

    public override void save()
    {
        if (!loaded) return;
        var prefs = SecurePrefs.instance;
        if (prefs is null) return;
        for (int i = 0; i < rods.Count; i++)
            if (rods[i].Exists()) prefs.set(AvailableKey(i), rods[i].available ? 1 : 0, forceEdit: true);
        prefs.set(ActualKey, actual, forceEdit: true);
    }

    public override void load()
    {
        var prefs = SecurePrefs.instance;
        bool unlockAll = Global.instance?.unlockAllRods ?? false;
        for (int i = 0; i < rods.Count; i++)
        {
            if (!rods[i].Exists()) continue;
            rods[i].available = rods[i].startWith || unlockAll || (prefs?.getInt(AvailableKey(i), 0, forceEdit: true) ?? 0) == 1;
        }
        actual = prefs?.getInt(ActualKey, StarterId, forceEdit: true) ?? StarterId;
        if (ById(actual) is null && Starter() is { } starter)
        {
            // A rod is always equipped: the battle and casting read the equipped rod without a fallback of their own.
            Log.Error($"Rods: {ActualKey} names the id {actual}, which no rod has; the starter rod '{starter.name}' is equipped");
            actual = starter.id;
        }
        loaded = true;
    }

    /// <summary>The rod a new game equips: id 0, else the first owned from the start, else the first.</summary>
    Rod? Starter() =>
        ById(StarterId) ?? rods.FirstOrDefault(r => r.Exists() && r.startWith) ?? rods.FirstOrDefault(r => r.Exists());
}
