using System.Numerics;
using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Core;
using Tidehaven.Game.Fishing;
using Tidehaven.Game.Persistence;
using Tidehaven.Game.Tests.Support;
using Tidehaven.Game.UI;
using Tidehaven.Game.World.Objects;
using Tidehaven.Game.World.Players;

namespace Tidehaven.Game.Tests.World;

/// <summary>
/// A small walkable square (cells -5..5 on both axes) with holes where asked, a map camera looking down, the
/// preferences store, the settings, the floating texts and a player with its agent, casting component and marker.
/// Keys written before <see cref="Start"/> are what the player loads.
/// </summary>
public sealed class PlayerFixture : IDisposable
{
    public readonly GameWorld world = new();
    public readonly SecurePrefs prefs;
    public readonly Global global;
    public readonly UpperInfoManager texts;
    public readonly FishingSpotManager spots;
    public readonly Tilemap walkable;
    public readonly Camera camera;
    public readonly SceneObject firstPlace;
    public Player player = null!;
    public InputPointClickUI taps = null!;
    readonly Tile land = new() { Id = "land" };

    public PlayerFixture(params (int x, int z)[] holes)
    {
        prefs = world.AddSecurePrefs();
        global = world.AddGlobal();
        texts = world.Managers.AddComponent<UpperInfoManager>();
        var shownText = new SceneObject("Floating text", world.Managers, active: false);
        texts.upperInfoBase = shownText.AddComponent<UpperInfoBase>();
        texts.upperInfoBase.text = shownText.AddComponent<WorldText>();
        spots = world.Managers.AddComponent<FishingSpotManager>();
        walkable = new SceneObject("Walkable").AddComponent<Tilemap>();
        for (int z = -5; z <= 5; z++)
            for (int x = -5; x <= 5; x++)
                if (!holes.Contains((x, z))) walkable.SetTile(new Vector3Int(x, z), land);
        var grid = walkable.Owner.AddComponent<NavGrid>();
        grid.walkableLayers.Add(walkable);
        var cameraObject = new SceneObject("Main Camera") { Position = new Vector3(0, 100, 0), Tag = Camera.MainCameraTag };
        camera = cameraObject.AddComponent<Camera>();
        camera.LookDown();
        firstPlace = new SceneObject("First") { Tag = Player.StartFirstTimePosTag, Position = new Vector3(-2, 0, 3) };
    }

    /// <summary>Makes the player (and the tap handler) and runs its first frame, so that it loads.</summary>
    public Player Start(Action<Player>? configure = null)
    {
        var o = new SceneObject("Player", active: false);
        o.AddComponent<NavAgent>().speed = 5f;
        o.AddComponent<Game.Fishing.Fishing>().fishingDistance = 4;
        player = o.AddComponent<Player>();
        var marker = new SceneObject("Target", o);
        var manager = marker.AddComponent<TargetManager>();
        foreach (var kind in Enum.GetNames<Types.ActionType>()) manager.targets.Add(new SceneObject(kind, marker, active: false));
        configure?.Invoke(player);
        o.SetActive(true);
        taps = new SceneObject("Taps").AddComponent<InputPointClickUI>();
        world.Frame();
        return player;
    }

    public LevelManager AddLevels(int level, bool loaded)
    {
        var levels = world.Managers.AddComponent<LevelManager>();
        world.Frame();
        levels.level = level;
        levels.loaded = loaded;
        return levels;
    }

    /// <summary>Runs frames until the player has stopped walking, at most ten seconds.</summary>
    public void WalkOut()
    {
        for (int i = 0; i < 600 && player.isMoving; i++) world.Frame();
        world.Frame();
    }

    /// <summary>Clicks the screen point above a world point.</summary>
    public void Tap(Vector3 at)
    {
        var s = camera.WorldToScreen(at);
        taps.OnPointerClick(new Vector2(s.X, s.Y));
    }

    /// <summary>A fishing-water tile at a cell, with its collider for taps and its fishing action.</summary>
    public ActionObject Water(int x, int z, bool inArea = true)
    {
        var cell = new Vector3(x, -99, z);
        var o = new SceneObject("Water") { Position = cell, Tag = InputPointClickUI.FishingWaterTag };
        o.AddComponent<BoxCollider>().size = Vector3.One;
        var action = o.AddComponent<ActionObject>();
        action.type = Types.ActionType.FISHING;
        if (inArea) spots.fishingAreas[FishingSpotManager.Cell(cell)] = o;
        return action;
    }

    public ActionObject Thing(Types.ActionType type, Vector3 at)
    {
        var o = new SceneObject(type.ToString()) { Position = at, Tag = InputPointClickUI.ActionObjectTag };
        o.AddComponent<BoxCollider>().size = Vector3.One;
        var action = o.AddComponent<ActionObject>();
        action.type = type;
        return action;
    }

    /// <summary>How often the player was told the text of a key.</summary>
    /// <summary>Floating texts above the player now, the template left aside.</summary>
    public int TextsShown => world.Runtime.FindAll<UpperInfoBase>().Count(b => b.Owner.ActiveSelf);

    /// <summary>How many floating texts above the player say this (a text or a key), the template left aside.</summary>
    public int Told(string textOrKey) => world.Runtime.FindAll<UpperInfoBase>()
        .Count(b => b.Owner.ActiveSelf && b.text is { } t && (t.text == textOrKey || t.text == Game.Localisation.Language.get(textOrKey)));

    public void Dispose() => world.Dispose();
}
