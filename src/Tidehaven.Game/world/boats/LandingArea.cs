using System.Collections;
using Tidehaven.Engine;

namespace Tidehaven.Game.World.Boats;

/// <summary>
/// A landing place: the dock points of the boats (each named after a boat's unique name), where the player stands
/// on landing, its identifier within the map and whether it is the map's default port. Its trigger colliders are
/// tagged "LandingArea".
/// </summary>
public class LandingArea : Component
{
    public SceneObject?[] boatPoints = Array.Empty<SceneObject?>();
    /// <summary>Where the player is put on landing.</summary>
    public SceneObject? playerPoint;
    public string uniqueID = "";
    public bool isDefaultPort;

    // After every component of the scene has started, so a saved place read by the manager wins over the port.
    protected override void OnStart() => Invoke(nameof(CheckDefaultPort), 0f);

    /// <summary>The dock point named after the boat the map's boat shows, or null.</summary>
    public SceneObject? GetPoint()
    {
        var name = Ship.instance?.ship?.uniqueName;
        if (name is null) return null;
        foreach (var p in boatPoints)
            if (p.Exists() && p!.Name == name) return p;
        return null;
    }

    public void CheckDefaultPort()
    {
        var manager = LandingManager.instance;
        if (manager is null || manager.currentLandingArea.Exists() || !isDefaultPort) return;
        StartRoutine(SetStartLandingArea());
    }

    public IEnumerator SetStartLandingArea()
    {
        while (Ship.instance is not { ship: not null }) yield return null;
        LandingManager.instance?.SetLandingArea(this);
    }
}
