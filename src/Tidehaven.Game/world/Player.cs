using Tidehaven.Engine;
using Tidehaven.Game.Core;
using Tidehaven.Game.Persistence;

namespace Tidehaven.Game.World;

/// <summary>
/// The player character. For now what the texts, the loader and the save gate read of it: the single instance,
/// the chosen name and genre, and the wallet's fields; walking, energy and the body come with the world.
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
    [NonSerialized] public int money;
    [NonSerialized] public int coin;
    [NonSerialized] public float curEnergy;
    [NonSerialized] public bool loaded;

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
}
