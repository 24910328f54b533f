using System.Numerics;
using Tidehaven.Engine;
using Tidehaven.Game.Core;
using Tidehaven.Game.Interior;
using Tidehaven.Game.World.Boats;

namespace Tidehaven.Game.Catalogues;

/// <summary>
/// One boat of the catalogue: its names, price and level gate, the handling the sailing boat reads, its interior and
/// exterior templates, its wake sizes, and whether the player owns it.
/// </summary>
public class ShipSettings : Component
{
    /// <summary>Display name key; also one of the lookup names.</summary>
    public string showName = "";
    /// <summary>Identity: the lookup name, the owned-flag key and the dock point names of the landing places.</summary>
    public string uniqueName = "";
    /// <summary>Selects the boat's model variant in every direction view of the sailing boat.</summary>
    public int id;
    public RequireItem[] requireItems = Array.Empty<RequireItem>();
    public bool hasShip;
    public bool startWith;
    public bool canChangeColor = true;
    public bool hideInShop;
    public float boatSpeed;
    /// <summary>Camera size while sailing.</summary>
    public float boatZoom;
    /// <summary>How fast the wanted velocity follows the stick, per real second.</summary>
    public float acceleration = 1f;
    /// <summary>A heavier boat turns more slowly.</summary>
    public float boatWeight = 2.5f;
    public int playerSitSortingOrder;
    public int capacity;
    public int price;
    public Types.MoneyType moneyType;
    public int levelToBuy;
    public float shipSize = 1f;
    /// <summary>One area text per deck.</summary>
    public string[] floor = Array.Empty<string>();
    /// <summary>Template of the boat's interior; a <see cref="MyShip"/> whose decks hold the furniture.</summary>
    public SceneObject? interior;
    /// <summary>Exterior object templates; the first is the container the outside furniture is copied into.</summary>
    public SceneObject[] exterior = Array.Empty<SceneObject>();
    public Sprite? shipSprite;
    public Vector3 exteriorOffsetNormal;
    public Vector3 exteriorOffsetInverted;
    public Vector3 trail1Size = Vector3.One;
    public Vector3 trail2Size = Vector3.One;
    public Vector3 trail3Size = Vector3.One;
    public string soundMotor = "";

    /// <summary>
    /// Makes this boat the active one, owned, and rebuilds the sailing boat. The boat under a sailing player is not
    /// swapped at sea: the new one takes its place when the player lands.
    /// </summary>
    public void SetBoat(bool closeBoatScreen)
    {
        var ships = Ships.instance;
        if (ships is null) return;
        int index = ships.ships.FindIndex(s => s.Exists() && s.uniqueName == uniqueName);
        if (index < 0) return;
        ships.actual = index;
        ships.ships[index].hasShip = true;
        if (Ship.instance.OrNull() is { } boat)
        {
            if (boat.IsSailing()) boat.swapOnLanding = true;
            else Rebuild(boat);
        }
        if (closeBoatScreen && MyShipScreen.instance is { } screen) screen.After(0f, screen.close);
    }

    /// <summary>Switches every view variant off, drops the exterior copies and builds the catalogue's active boat.</summary>
    public static void Rebuild(Ship boat)
    {
        boat.swapOnLanding = false;
        foreach (var state in boat.GetComponentsInChildren<ShipState>(includeInactive: true)) state.DisableAll();
        foreach (var area in boat.mobileAreas) EngineObject.Destroy(area);
        boat.mobileAreas.Clear();
        boat.BuildBoat();
    }
}
