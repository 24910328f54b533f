using Tidehaven.Engine;
using Tidehaven.Game.Core;
using Tidehaven.Game.Persistence;

namespace Tidehaven.Game.Catalogues;

/// <summary>
/// The boat catalogue with the active boat. For now the least the loader needs: the authored boats, the lookup by
/// name, and the stored active boat and owned flags.
/// </summary>
public class Ships : SaveLoad
{
    static Ships? _instance;

    public static Ships? instance => Singleton.Find(ref _instance, includeInactive: false);

    /// <summary>The boats in authored order; empty entries are skipped.</summary>
    public List<ShipSettings> ships = new();
    /// <summary>Index of the active boat.</summary>
    [NonSerialized] public int actual;
    [NonSerialized] public bool loaded;

    protected override void OnCreate() => _instance = this;

    public ShipSettings? GetActual() => actual >= 0 && actual < ships.Count ? ships[actual] : null;

    /// <summary>The first boat whose display name, object name or unique name is exactly <paramref name="name"/>.</summary>
    public ShipSettings? GetShip(string name)
    {
        foreach (var ship in ships)
            if (ship.Exists() && (ship.showName == name || ship.Name == name || ship.uniqueName == name)) return ship;
        Log.Error("ERROR: CANT FIND ANY SHIP WITH NAME: " + name);
        return null;
    }

    public override void save()
    {
        if (!loaded) return;
        var prefs = SecurePrefs.instance;
        if (prefs is null) return;
        prefs.set("current_boat:", actual);
        foreach (var ship in ships)
            if (ship.Exists()) prefs.set("boat_" + ship.uniqueName, ship.hasShip ? 1 : 0);
    }

    public override void load()
    {
        var prefs = SecurePrefs.instance;
        actual = prefs?.getInt("current_boat:", 0) ?? 0;
        // A stored index past the catalogue (a damaged save, or boats removed) takes the nearest boat there is.
        if (ships.Count > 0 && (actual < 0 || actual >= ships.Count))
        {
            int clamped = Math.Clamp(actual, 0, ships.Count - 1);
            Log.Error($"Ships: the stored boat {actual} is outside the {ships.Count} boats; boat {clamped} is used");
            actual = clamped;
        }
        foreach (var ship in ships)
            if (ship.Exists()) ship.hasShip = (prefs?.getInt("boat_" + ship.uniqueName, 0) ?? 0) == 1;
        loaded = true;
    }
}
