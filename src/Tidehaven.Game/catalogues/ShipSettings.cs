using Tidehaven.Engine;
using Tidehaven.Game.World;

namespace Tidehaven.Game.Catalogues;

/// <summary>
/// One boat of the catalogue. For now the least the loader needs: its names, whether it is owned, and making it the
/// active boat; prices, handling and interiors come with the catalogues.
/// </summary>
public class ShipSettings : Component
{
    public string showName = "";
    public string uniqueName = "";
    public int id;
    public bool hasShip;
    public bool startWith;

    /// <summary>Makes this boat the active one, owned, and rebuilds the sailing boat.</summary>
    public void SetBoat(bool closeBoatScreen)
    {
        var ships = Ships.instance;
        if (ships is null) return;
        int index = ships.ships.FindIndex(s => s.Exists() && s.uniqueName == uniqueName);
        if (index < 0) return;
        ships.actual = index;
        ships.ships[index].hasShip = true;
        Ship.instance.OrNull()?.BuildBoat();
    }
}
