/*
 * Checks the spawning of water sparkles, the holder that finds their parent by tag, and the
 * checker that clears obstacles. The constructor builds the tagged parent, its AreaEffectManager
 * and a WaterEffectManager with the template, sprites and interval. Each test then sets the chance
 * or adds its own objects and steps frames. Sparkles end up as children of the tagged object, so
 * they are counted there.
 */
using System.Numerics;
using Tidehaven.Engine;
using Tidehaven.Game.Core;
using Tidehaven.Game.Tests.Support;
using Tidehaven.Game.World.Objects;
using Tidehaven.Game.World.Water;

namespace Tidehaven.Game.Tests.World;

public class WaterEffectTests : IDisposable
{
    readonly GameWorld world = new();
    readonly WaterEffectManager settings;
    readonly SceneObject sparkles;

    public WaterEffectTests()
    {
        sparkles = new SceneObject("Effects") { Tag = AreaEffectManager.AreaEffectTag };
        new SceneObject("AreaEffects").AddComponent<AreaEffectManager>();
        settings = new SceneObject("WaterEffects").AddComponent<WaterEffectManager>();
        var template = SceneObject.CreateDetached("Sparkle");
        var effect = template.AddComponent<WaterEffect>();
        effect.renderer = template.AddComponent<SpriteRenderer>();
        settings.waterEffect = effect;
        settings.waterEffectSprites = [new Sprite(new ImageData(1, 1)), new Sprite(new ImageData(1, 1))];
        settings.timeToTry = 1f;
        // A fixed seed makes the draws the same on each run.
        Rand.InitState(3);
    }

    public void Dispose() => world.Dispose();

    WaterAreaEffectController Spawner(Vector3 at)
    {
        var spawner = new SceneObject("Spawner").AddComponent<WaterAreaEffectController>();
        spawner.Owner.Position = at;
        return spawner;
    }

    [Theory]
    [InlineData(0f, 0, 0)]
    // Each spawn draws a new head start, so attempts come at least once per interval, sooner on average.
    [InlineData(1f, 10, 40)]
    public void Every_attempt_spawns_at_chance_one_and_none_does_at_zero(float chance, int least, int most)
    {
        settings.chanceToSpawn = chance;
        Spawner(new Vector3(4, 0, 2));
        // This is 10.5 s at an interval of 1 s, which leaves room for at least ten attempts.
        world.Frames(60 * 10 + 30, 1f / 60f);

        Assert.InRange(sparkles.ChildCount, least, most);
        // Passes on an empty list too, so at chance 0 only the count above decides.
        Assert.All(sparkles.Children, s =>
        {
            Assert.InRange(s.Position.X, 3.5f, 4.5f);
            Assert.InRange(s.Position.Z, 1.5f, 2.5f);
            Assert.NotNull(s.GetComponent<SpriteRenderer>()!.sprite);
        });
    }

    [Fact]
    public void The_first_attempt_comes_after_the_interval_less_the_head_start()
    {
        settings.chanceToSpawn = 1f;
        var spawner = Spawner(Vector3.Zero);
        world.Frame();
        float offset = spawner.offset;
        Assert.InRange(offset, 0f, 0.999f);

        // Counts the frame already run above, in which the spawner drew its head start.
        int frames = 1;
        // The limit ends the loop if nothing spawns; 200 frames are 3.3 s, which the range below
        // rejects.
        while (sparkles.ChildCount == 0 && frames < 200) { world.Frame(); frames++; }
        // With a head start of 0.4 the sparkle is due after 0.6 s, or 36 frames; the tolerance is
        // three frames either way.
        Assert.InRange(frames / 60f, 1f - offset - 0.05f, 1f - offset + 0.05f);
    }

    [Fact]
    public void The_holder_finds_an_effects_object_that_arrives_after_it()
    {
        EngineObject.Destroy(sparkles);
        // Finishes the destruction, so the new holder starts with nothing to find.
        world.Frame();
        var holder = new SceneObject("AreaEffects").AddComponent<AreaEffectManager>();
        Assert.Null(holder.parent);
        var late = new SceneObject("Late") { Tag = AreaEffectManager.AreaEffectTag };
        world.Frame();
        Assert.Same(late, holder.parent);
    }

    [Fact]
    public void The_obstacle_checker_removes_a_whole_water_group_and_solid_objects_but_never_a_trigger_then_itself()
    {
        SceneObject Box(string name, Vector3 at, SceneObject? parent = null, bool trigger = false)
        {
            var o = new SceneObject(name, parent);
            o.Position = at;
            var box = o.AddComponent<BoxCollider>();
            box.isTrigger = trigger;
            return o;
        }
        // The group has no collider of its own; the one that is hit sits on its child tile. Its
        // removal shows that the whole group goes, not just the tile.
        var group = new SceneObject("WaterCollider (3)");
        var waterTile = Box("Tile", new Vector3(0, 0, 0), group);
        var rock = Box("Rock", new Vector3(5, 0, 0));
        var volume = Box("Volume", new Vector3(10, 0, 0), trigger: true);
        var checker = new SceneObject("Checker");
        checker.Position = new Vector3(0, 5, 20);
        // The points hang above the three boxes, while the checker itself stands away at z = 20,
        // so it is the points that reach the boxes.
        foreach (var x in new[] { 0f, 5f, 10f }) new SceneObject("Point", checker).Position = new Vector3(x, 5, 0);
        checker.AddComponent<DestroyObstacleChecker>();
        // All bits set, so the mask leaves no layer out; it is in place before the checker's first
        // frame.
        world.AddGlobal().floorDestroyCheckerMask = ~0;

        world.Frames(20);

        Assert.False(group.Exists());
        Assert.False(waterTile.Exists());
        Assert.False(rock.Exists());
        Assert.True(volume.Exists());
        Assert.False(checker.Exists());
    }
}
