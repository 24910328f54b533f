using System.Collections;
using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Core;
using Tidehaven.Game.Persistence;

namespace Tidehaven.Game.World.Boats;

/// <summary>
/// The landing places of a map: docks the boat at the current one and remembers the last one under
/// "last_ship_pos" as the map's scene name and the place's identifier ("MAP_1,pier"). A remembered place of another
/// map is ignored, so a map without one docks the boat at its default port.
/// </summary>
public class LandingManager : SaveLoad, IReportState
{
    public const string LastShipPosKey = "last_ship_pos";

    static LandingManager? _instance;

    public static LandingManager? instance => Singleton.Find(ref _instance, includeInactive: true);

    /// <summary>Every active landing area among the manager's children, collected at creation.</summary>
    public List<LandingArea> landingAreas = new();
    /// <summary>Where the boat is docked, and what the next save writes.</summary>
    [NonSerialized] public LandingArea? currentLandingArea;
    /// <summary>The area whose trigger the sailing boat is in.</summary>
    [NonSerialized] public LandingArea? currentPassingLandingArea;
    [NonSerialized] public bool loaded;

    Routine? waiting;

    protected override void OnCreate()
    {
        _instance = this;
        foreach (var area in GetComponentsInChildren<LandingArea>())
            if (!landingAreas.Contains(area)) landingAreas.Add(area);
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    public void Report(IDictionary<string, object?> values) => values["landing"] = currentLandingArea.OrNull()?.uniqueID;

    public LandingArea? GetCurrentLandingArea() => currentLandingArea;

    public LandingArea? GetLandingArea() => currentLandingArea;

    public void SetPassingArea(LandingArea? area) => currentPassingLandingArea = area;

    public LandingArea? GetPassingLandingArea() => currentPassingLandingArea;

    /// <summary>The first area marked as the default port, or null.</summary>
    public LandingArea? GetDefaultLandingArea()
    {
        foreach (var a in landingAreas)
            if (a.Exists() && a.isDefaultPort) return a;
        return null;
    }

    /// <summary>Makes <paramref name="area"/> the current landing place and docks the boat there, once the boat is built.</summary>
    public void SetLandingArea(LandingArea area)
    {
        currentLandingArea = area;
        if (Ship.instance is { ship: not null }) Dock();
        else if (waiting is not { IsRunning: true }) waiting = StartRoutine(WaitForShip());
    }

    /// <summary>The first area with that identifier; none does nothing.</summary>
    public void SetLandingArea(string uniqueID)
    {
        foreach (var a in landingAreas)
            if (a.Exists() && a.uniqueID == uniqueID)
            {
                SetLandingArea(a);
                return;
            }
    }

    // The area docked at is the one current when the boat is ready.
    IEnumerator WaitForShip()
    {
        while (Ship.instance is not { ship: not null }) yield return null;
        Dock();
    }

    void Dock()
    {
        var boat = Ship.instance;
        if (boat is null || !currentLandingArea.Exists()) return;
        var point = currentLandingArea!.GetPoint();
        if (point is null) return;
        boat.Owner.Position = point.Position;
        boat.Owner.Rotation = point.Rotation;
        boat.ForceDirUpdate();
    }

    public override void save()
    {
        if (!loaded) return;
        var prefs = SecurePrefs.instance;
        if (prefs is null) return;
        if (!currentLandingArea.Exists())
        {
            prefs.deleteKey(LastShipPosKey);
            return;
        }
        var map = Maps.instance?.GetCurrentMap();
        prefs.set(LastShipPosKey, (map?.sceneName ?? SceneManager.ActiveSceneName) + "," + currentLandingArea!.uniqueID);
    }

    public override void load()
    {
        var prefs = SecurePrefs.instance;
        if (prefs is not null && prefs.hasKey(LastShipPosKey))
        {
            var parts = prefs.getString(LastShipPosKey).Split(',');
            var map = Maps.instance?.GetCurrentMap();
            string scene = map?.sceneName ?? SceneManager.ActiveSceneName;
            if (parts.Length == 2 && parts[0] == scene) SetLandingArea(parts[1]);
        }
        loaded = true;
    }
}
