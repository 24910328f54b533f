using System.Numerics;
using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Core;
using Tidehaven.Game.World.Players;

namespace Tidehaven.Game.World.Objects;

/// <summary>
/// Turns drop tables into pickups: each unit that falls is a world object (what the collecting sphere meets) and a
/// screen icon that follows it. Also shows screen effects at world points.
/// </summary>
public class DropSpawnManager : Component, IReportState
{
    static DropSpawnManager? _instance;

    public static DropSpawnManager? instance => Singleton.Find(ref _instance, includeInactive: true);

    /// <summary>The screen parent of pickup icons and screen effects.</summary>
    public SceneObject? spawnUIArea;
    /// <summary>The world parent of pickup objects.</summary>
    public SceneObject? spawnWorldArea;
    public DropItemView? dropItemView;
    public SceneObject? dropItemReference;
    /// <summary>The pickups spawned and not yet collected.</summary>
    [NonSerialized] public List<SceneObject> instantiatedObjs = new();

    protected override void OnCreate() => _instance = this;

    // The player is kept across loads; the first map with drops gives it its collecting sphere.
    protected override void OnUpdate()
    {
        if (Player.instance is { } player && player.Exists()) DropCheck.Ensure(player);
    }

    /// <summary>Rolls each row of the table and lays its units around <paramref name="spawnPosition"/>.</summary>
    public void ProcessDrops(Drops? drops, SceneObject spawnPosition, bool randomizePos)
    {
        if (drops is null) return;
        var s = spawnPosition.Position;
        foreach (var row in drops.drops)
        {
            if (row is null) continue;
            if (Rand.Value > row.chance) continue;
            // An unknown item is a data error the lookup logs; the row is skipped before any pickup exists, so no
            // blank pickup lies about and the other rows still fall.
            var item = Items.GetItem(row.itemName);
            if (item is null) continue;
            int n = Units(row);
            for (int i = 0; i < n; i++)
            {
                var world = Spawn(item, row);
                world.Position = randomizePos
                    ? new Vector3(s.X + Rand.Range(-1f, 1f), 0, s.Z + Rand.Range(-1f, 1f))
                    : new Vector3(s.X, 0, s.Z);
            }
        }
    }

    /// <summary>How many units a row gives: from its least to its most, both included; a reversed row reads as ordered.</summary>
    public static int Units(Drop row)
    {
        int lo = Math.Min(row.minQuantity, row.maxQuantity), hi = Math.Max(row.minQuantity, row.maxQuantity);
        return Math.Max(0, Rand.Range(lo, hi + 1));
    }

    SceneObject Spawn(ItemValues item, Drop row)
    {
        var world = dropItemReference.Exists()
            ? SceneObject.Instantiate(dropItemReference!, spawnWorldArea)
            : DefaultPickup();
        world.Name = "Drop " + item.name;
        var reference = world.GetComponent<DropItemReference>() ?? world.AddComponent<DropItemReference>();
        DropItemView view;
        if (dropItemView.Exists())
        {
            view = SceneObject.Instantiate(dropItemView!, spawnUIArea);
            if (view.worldReference.Exists()) view.worldReference!.reference = world;
        }
        else view = world.GetComponent<DropItemView>() ?? world.AddComponent<DropItemView>();
        reference.reference = view;
        // Listed at once, not when it starts: a load in the same frame must still clear it.
        instantiatedObjs.Add(world);
        reference.item = item;
        view.Build(item.name, row);
        return world;
    }

    SceneObject DefaultPickup()
    {
        // Out of the taps' rays: a pickup never hides the tree behind it.
        var o = new SceneObject("Drop", spawnWorldArea) { Tag = DropItemReference.DropTag, Layer = DropCheck.IgnoreRaycastLayer };
        o.AddComponent<SphereCollider>().radius = 0.3f;
        return o;
    }

    /// <summary>Destroys every pickup still lying about or flying; their icons go with them.</summary>
    public void ClearDrops()
    {
        foreach (var drop in instantiatedObjs.ToArray()) if (drop.Exists()) EngineObject.Destroy(drop);
        instantiatedObjs.Clear();
    }

    public SceneObject? SpawnEffect(SceneObject? effect, Vector3 pos) => SpawnEffect(effect, pos, Color.White);

    /// <summary>A copy of a screen effect at the screen point of a world position, tinted unless white.</summary>
    public SceneObject? SpawnEffect(SceneObject? effect, Vector3 pos, Color color)
    {
        if (!effect.Exists()) return null;
        var copy = SceneObject.Instantiate(effect!, spawnUIArea);
        var white = Color.White;
        float d = (color.R - white.R) * (color.R - white.R) + (color.G - white.G) * (color.G - white.G)
                  + (color.B - white.B) * (color.B - white.B) + (color.A - white.A) * (color.A - white.A);
        if (d >= 1e-10f)
            foreach (var image in copy.GetComponentsInChildren<Image>(includeInactive: true)) image.color = color;
        if (Camera.Main is { } cam)
        {
            var p = cam.WorldToScreen(pos);
            if (copy.GetComponent<RectTransform>() is { } rect) rect.Position = new Vector2(p.X, p.Y);
            else copy.Position = pos;
        }
        return copy;
    }

    public void Report(IDictionary<string, object?> values) => values["pickups"] = instantiatedObjs.Count(o => o.Exists());
}
