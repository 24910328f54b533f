using System.Numerics;
using Tidehaven.Engine;
using Tidehaven.Game.Core;
using Tidehaven.Game.Persistence;

namespace Tidehaven.Game.World;

/// <summary>
/// The player character. For now what the texts, the loader, the save gate and the fades read of it: the single
/// instance, the chosen name and genre, the wallet's fields, the inside/outside state, the action queue, and
/// boarding, leaving and teleporting as plain moves; walking, energy and the body come with the world.
/// </summary>
public class Player : SaveLoad
{
    static Player? _instance;

    /// <summary>The single player: set at creation, else the first one in the loaded scenes.</summary>
    public static Player? instance => Singleton.Find(ref _instance, includeInactive: false);

    /// <summary>The name the player chose; fills "{playername}" in texts.</summary>
    public string playerName = "";
    public Types.Genre genre = Types.Genre.NONE;
    public int startingMoney = 40;
    public int startingCoins = 5;
    public float startingEnergy = 100;
    public Types.PlayerInternalExternal externalInternal = Types.PlayerInternalExternal.EXTERNAL;
    [NonSerialized] public int money;
    [NonSerialized] public int coin;
    [NonSerialized] public float curEnergy;
    [NonSerialized] public bool loaded;
    /// <summary>The world actions queued, the first one being done or walked to.</summary>
    [NonSerialized] public List<ActionObject> actionQueue = new();
    /// <summary>The boat being driven, or null on foot.</summary>
    [NonSerialized] public Ship? driving;
    /// <summary>True while the player walks towards a target.</summary>
    [NonSerialized] public bool isMoving;

    /// <summary>Tag of the object each map places the player at when it loads.</summary>
    public const string StartPosTag = "StartPos";

    protected override void OnCreate() => _instance = this;

    // Stored positions arrive with the player's own piece; for now the player starts at the map's start point and
    // goes back to it on every later scene load.
    protected override void OnStart()
    {
        base.OnStart();
        PlaceAtStart();
        SceneManager.SceneLoaded += OnSceneLoaded;
    }

    protected override void OnDestroy() => SceneManager.SceneLoaded -= OnSceneLoaded;

    void OnSceneLoaded(Scene scene) => PlaceAtStart();

    /// <summary>Puts the player on the object tagged "StartPos"; a scene without one leaves it where it is.</summary>
    public void PlaceAtStart()
    {
        if (Runtime.Current.FindWithTag(StartPosTag) is { } start) Owner.Position = start.Position;
    }

    // The player's keys arrive with the player's own piece; until then a run starts from the defaults.
    public override void save() { }

    public override void load()
    {
        money = startingMoney;
        coin = startingCoins;
        curEnergy = startingEnergy;
        loaded = true;
    }

    public bool HasAction() => actionQueue.Count > 0;

    /// <summary>The queued action, or null.</summary>
    public ActionObject? ActualAction() => actionQueue.Count > 0 ? actionQueue[0] : null;

    /// <summary>Stops walking.</summary>
    public void Stop() => isMoving = false;

    /// <summary>Moves the player to the x and z of <paramref name="target"/>, keeping its height, and stops it.</summary>
    public void TeleportPlayer(SceneObject? target)
    {
        if (!target.Exists()) return;
        var p = target!.Position;
        Owner.Position = new Vector3(p.X, Owner.Position.Y, p.Z);
        Stop();
        actionQueue.Clear();
    }

    /// <summary>Boards a boat.</summary>
    public void StartDrive(Ship? ship) => driving = ship;

    /// <summary>Leaves the boat.</summary>
    public void EndDrive() => driving = null;
}
