using Tidehaven.Engine;
using Tidehaven.Game.Core;

namespace Tidehaven.Game.World;

/// <summary>
/// The sailing boat of the current map. For now the least the loader, the boat catalogue and the fades call: it
/// parks itself while a load is running, is built when its start operation runs with no load in progress, and
/// landing ends the drive; sailing comes with the world.
/// </summary>
public class Ship : Component, IReportState
{
    /// <summary>The boat of the map being played, set at creation.</summary>
    public static Ship? instance;

    /// <summary>Whether the sailing boat has been built from the catalogue's active boat.</summary>
    [NonSerialized] public bool built;

    protected override void OnCreate() => instance = this;

    public void Report(IDictionary<string, object?> values) => values["built"] = built;

    protected override void OnStart() => StartShip();

    /// <summary>The start operation: parks the boat until the load ends, else builds it.</summary>
    public void StartShip()
    {
        if (Global.instance is { isInLoadScreen: true })
        {
            LoadScreenManager.objectToEnable.Add(Owner);
            Owner.SetActive(false);
            return;
        }
        BuildBoat();
    }

    /// <summary>Builds the active boat of the catalogue.</summary>
    public void BuildBoat() => built = true;

    /// <summary>The landing step at mid-fade: the player leaves the boat.</summary>
    public void LandHere() => Player.instance?.EndDrive();

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
