/*
 * Prepares the world in which tests chop, mine and harvest, on top of a PlayerFixture that it owns
 * and disposes. The constructor fills the catalogues but does not start the world; tests call
 * Start() on the inner fixture themselves. They then build objects with Resource(), work on them
 * and count the loot with Pickups().
 */
using System.Numerics;
using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Core;
using Tidehaven.Game.Tests.Support;
using Tidehaven.Game.World.Objects;
using Tidehaven.Game.World.Players;
using Tidehaven.Game.World.State;

namespace Tidehaven.Game.Tests.World;

/// <summary>
/// The player's square with what world resources need: an item catalogue (wood, stone), an axe hitting 4 then 7,
/// a pickaxe hitting 5 then 9, and the drop manager. Trees and rocks are built by hand, collider and tag included.
/// </summary>
public sealed class ResourceFixture : IDisposable
{
    public readonly PlayerFixture f = new();
    public readonly Items items;
    public readonly Tools tools;
    public readonly DropSpawnManager drops;
    public readonly ItemValues wood, stone;
    public readonly Tool axe, pickaxe;

    public ResourceFixture()
    {
        items = f.world.Managers.AddComponent<Items>();
        wood = Item("Wood");
        stone = Item("Stone");
        // The indexes are built after both items are in the list, so that they cover wood and
        // stone.
        items.BuildIndexes();
        tools = f.world.Managers.AddComponent<Tools>();
        axe = Tool("Axe", Types.ToolType.AXE, 4, 7);
        pickaxe = Tool("Pickaxe", Types.ToolType.PICKAXE, 5, 9);
        drops = new SceneObject("Drops").AddComponent<DropSpawnManager>();
    }

    public Tidehaven.Game.World.Players.Player Player => f.player;
    public GameWorld World => f.world;

    ItemValues Item(string name)
    {
        var item = new SceneObject(name, items.Owner).AddComponent<ItemValues>();
        item.uniqueName = name;
        item.showName = "item_" + name.ToLowerInvariant();
        items.items.Add(item);
        return item;
    }

    /// <summary>
    /// The position in damages is the tool's level: 4 and 7 give 4 at level 0 and 7 at level 1.
    /// </summary>
    Tool Tool(string name, Types.ToolType type, params int[] damages)
    {
        var tool = new SceneObject(name, tools.Owner).AddComponent<Tool>();
        tool.type = type;
        tool.toolLevel = damages.Select(d => new ToolLevel { damage = d }).ToArray();
        tools.tools.Add(tool);
        return tool;
    }

    /// <summary>
    /// Equal minimum and maximum with the default chance of 1 make a drop certain in number, so
    /// tests can assert exact counts.
    /// </summary>
    public static Drop Row(string item, int min, int max, float chance = 1f, string flag = "") =>
        new() { itemName = item, minQuantity = min, maxQuantity = max, chance = chance, worldChange = new WorldBool { tag = flag, state = true } };

    /// <summary>A tappable resource with a stump child switched off and a table dropping two wood.</summary>
    public ProgressiveAction Resource(Types.ActionType type, int resistence, Vector3 at, SceneObject? parent = null)
    {
        // The object is named after its action type, which tests use to find it, and stays
        // switched off until its fields are set.
        var o = new SceneObject(type.ToString(), parent, active: false) { Tag = InputPointClickUI.ActionObjectTag };
        o.Position = at;
        o.AddComponent<BoxCollider>().size = Vector3.One;
        var action = o.AddComponent<ProgressiveAction>();
        action.type = type;
        action.resistence = resistence;
        action.drops.drops.Add(Row("Wood", 2, 2));
        action.destroyedSprite = new SceneObject("Stump", o, active: false);
        o.SetActive(true);
        return action;
    }

    /// <summary>
    /// Pickups that no longer exist are left out. Two wood count as two entries, one for each
    /// piece.
    /// </summary>
    public List<DropItemReference> Pickups() =>
        World.Runtime.FindAll<DropItemReference>().Where(p => p.Exists()).ToList();

    public void Dispose() => f.Dispose();
}
