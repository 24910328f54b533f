using Tidehaven.Engine;
using Tidehaven.Game.Core;
using Tidehaven.Game.Persistence;

namespace Tidehaven.Game.Catalogues;

/// <summary>
/// The boat catalogue: the authored boats, which one is active (<see cref="actual"/>, a list index) and which
/// interior instance is built for it, with the stored active boat and owned flags.
/// </summary>
public class Ships : SaveLoad
{
    static Ships? _instance;

    public static Ships? instance => Singleton.Find(ref _instance, includeInactive: false);

    /// <summary>The boats in authored order; empty entries are skipped.</summary>
    public List<ShipSettings> ships = new();
    /// <summary>The interior instance built for the active boat.</summary>
    [NonSerialized] public SceneObject? currentShip;
    /// <summary>Index of the active boat.</summary>
    [NonSerialized] public int actual;
    [NonSerialized] public bool loaded;

    protected override void OnCreate() => _instance = this;

    public ShipSettings? GetActual() => actual >= 0 && actual < ships.Count ? ships[actual].OrNull() : null;

    /// <summary>The first boat whose display name, object name or unique name is exactly <paramref name="name"/>.</summary>
    public ShipSettings? GetShip(string name)
    {
        var ship = Find(name);
        if (ship is null) Log.Error("ERROR: CANT FIND ANY SHIP WITH NAME: " + name);
        return ship;
    }

    /// <summary>Whether a boat answers to <paramref name="name"/>, owned or not; nothing is logged.</summary>
    public bool HasShipWithName(string name) => Find(name) is not null;

    ShipSettings? Find(string name)
    {
        foreach (var ship in ships)
            if (ship.Exists() && (ship.showName == name || ship.Name == name || ship.uniqueName == name)) return ship;
        return null;
    }

    /// <summary>The index of the boat a game starts with: the first marked to start with, else the first boat.</summary>
    public int StarterIndex()
    {
        int index = ships.FindIndex(s => s.Exists() && s.startWith);
        return index >= 0 ? index : 0;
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
        // A stored index that names no boat (a damaged save, or boats taken out of the catalogue) sails the starter
        // boat rather than some other boat the player may never have owned.
        if (ships.Count > 0 && (actual < 0 || actual >= ships.Count || !ships[actual].Exists()))
        {
            int starter = StarterIndex();
            Log.Error($"Ships: the stored boat {actual} is not one of the {ships.Count} boats; the starter boat {starter} is used");
            actual = starter;
        }
        foreach (var ship in ships)
            if (ship.Exists()) ship.hasShip = (prefs?.getInt("boat_" + ship.uniqueName, 0) ?? 0) == 1;
        loaded = true;
    }
}
