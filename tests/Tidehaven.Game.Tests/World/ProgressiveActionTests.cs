/*
 * Exercises the life of a world object that the player works on: it is queued on the player,
 * started, worn down hit by hit and at last replaced by its remains and its loot. Each test starts
 * the world of its own ResourceFixture first. Start() then queues the object and begins the
 * action, and the tests call DoActionEffect() by hand in place of a swing, so they decide exactly
 * how many hits land. Removal is completed by a later world frame, so tests that look at the
 * remains run one before checking.
 */
using System.Numerics;
using Tidehaven.Engine;
using Tidehaven.Game.Core;
using Tidehaven.Game.World.Objects;
using Tidehaven.Game.World.Players;
using ActionType = Tidehaven.Game.Core.Types.ActionType;

namespace Tidehaven.Game.Tests.World;

public sealed class ProgressiveActionTests : IDisposable
{
    readonly ResourceFixture r = new();

    public void Dispose() => r.Dispose();

    /// <summary>Queues the object on the player standing beside it and starts the action.</summary>
    ProgressiveAction Start(ProgressiveAction action)
    {
        // Calling DoAction() directly skips the walk to the object, so no frames are needed before
        // the first hit.
        r.Player.AddAction(action);
        action.DoAction();
        return action;
    }

    /// <summary>
    /// In the first row 10 falls to 6 and then 2, and the third hit of 4 goes past zero. The array
    /// lists what is left after each hit but the last, so it holds one value fewer than the number
    /// of hits.
    /// </summary>
    [Theory]
    [InlineData(ActionType.CHOP, 0, 10, new[] { 6, 2 }, 3)]  // axe level 0 hits 4: down on the third
    [InlineData(ActionType.CHOP, 1, 10, new[] { 3 }, 2)]     // axe level 1 hits 7
    [InlineData(ActionType.MINE, 1, 18, new[] { 9 }, 2)]     // pickaxe level 1 hits 9: exactly 0 gives way
    [InlineData(ActionType.JUST_SHINNY, 0, 50, new[] { 20 }, 2)] // no tool: 30 a hit
    public void Each_hit_takes_the_tools_damage_and_the_energy_per_hit_until_the_object_gives_way(
        ActionType type, int level, int resistence, int[] left, int hits)
    {
        r.f.Start();
        r.axe.level = r.pickaxe.level = level;
        var thing = Start(r.Resource(type, resistence, new Vector3(1, 0, 0)));
        thing.energyPerHit = 3;
        float energy = r.Player.curEnergy;

        // The finishing hit stays outside the loop because it is judged by waitingToDestroy, not
        // by the resistance left.
        for (int i = 0; i < hits - 1; i++)
        {
            thing.DoActionEffect();
            Assert.Equal(left[i], thing.currentResistence);
            Assert.False(thing.waitingToDestroy);
        }
        thing.DoActionEffect();
        Assert.True(thing.waitingToDestroy);
        // The finishing hit is paid for like the others, so three hits at 3 each cost 9.
        Assert.Equal(energy - 3 * hits, r.Player.curEnergy);
    }

    [Fact]
    public void A_hit_without_the_energy_for_it_does_nothing_stops_the_swing_and_says_so()
    {
        r.f.Start();
        var tree = Start(r.Resource(ActionType.CHOP, 10, new Vector3(1, 0, 0)));
        // The test leaves energyPerHit at its default and relies on that cost being out of reach
        // of a single point. The refusal is total: neither the resistance nor the last point of
        // energy is touched.
        r.Player.curEnergy = 1;

        tree.DoActionEffect();

        Assert.Equal(10, tree.currentResistence);
        Assert.Equal(1, r.Player.curEnergy);
        Assert.False(r.Player.HasAction());
        Assert.False(tree.doing);
        Assert.Equal(1, r.f.Told(ProgressiveAction.NoEnergyKey));
    }

    [Fact]
    public void Hits_cost_no_energy_during_the_tutorial()
    {
        r.f.Start();
        r.World.Cinematics.isOnCinematic = true;
        r.World.Cinematics.currentCinematic = new SceneObject("Tutorial");
        var tree = Start(r.Resource(ActionType.CHOP, 10, new Vector3(1, 0, 0)));
        float energy = r.Player.curEnergy;
        tree.DoActionEffect();
        // The axe still does its 4 damage, so the tutorial waives the cost and not the hit.
        Assert.Equal(6, tree.currentResistence);
        Assert.Equal(energy, r.Player.curEnergy);
    }

    [Fact]
    public void Hits_land_only_while_the_action_runs()
    {
        r.f.Start();
        var tree = r.Resource(ActionType.CHOP, 10, new Vector3(1, 0, 0));
        // This hit comes before the tree was queued or started, and the later one after a cancel.
        // Both must leave the full 10.
        tree.DoActionEffect();
        Assert.Equal(10, tree.currentResistence);
        Start(tree).CancelAction();
        tree.DoActionEffect();
        Assert.Equal(10, tree.currentResistence);
    }

    [Fact]
    public void A_used_up_tree_drops_its_loot_leaves_its_stump_where_it_stood_and_cannot_be_tapped_again()
    {
        r.f.Start();
        // The axe at level 0 hits 4, so one hit brings this tree to exactly 0.
        var tree = Start(r.Resource(ActionType.CHOP, 4, new Vector3(1, 0, 2)));
        // The reference is taken now because the tree that holds it no longer exists when the
        // stump is checked.
        var stump = tree.destroyedSprite!;

        tree.DoActionEffect();
        r.World.Frame();

        Assert.False(tree.Exists());
        Assert.False(r.Player.HasAction());
        Assert.True(stump.Exists() && stump.ActiveSelf);
        // The stump began as a child of the tree and has to leave it to outlive it. With no
        // respawn spot above the tree, it ends up without a parent.
        Assert.Null(stump.Parent);
        Assert.Equal(new Vector3(1, 0, 2), stump.Position);
        var pickups = r.Pickups();
        Assert.Equal(2, pickups.Count);
        Assert.All(pickups, p => Assert.Same(r.wood, p.item));
        Assert.Equal(2, r.drops.instantiatedObjs.Count);
        // The fixture names an object after its action type, so searching the tagged objects for
        // CHOP shows that no tap target is left.
        Assert.DoesNotContain(r.World.Runtime.FindAllWithTag(InputPointClickUI.ActionObjectTag), o => o.Name == "CHOP");
    }

    [Fact]
    public void A_used_up_rock_on_a_respawn_spot_leaves_its_rubble_under_the_spot_and_starts_the_regrowth()
    {
        r.f.Start();
        var spot = new SceneObject("Spot") { Position = new Vector3(1, 0, 1) }.AddComponent<ItemSpawnController>();
        // Being a child of the spot is what sets this case apart from the tree: the rubble goes to
        // the spot's object instead of standing alone. The pickaxe at level 0 hits 5, so one hit
        // is enough.
        var rock = Start(r.Resource(ActionType.MINE, 5, new Vector3(1, 0, 1), spot.Owner));
        var rubble = rock.destroyedSprite!;

        rock.DoActionEffect();
        r.World.Frame();

        Assert.Same(spot.Owner, rubble.Parent);
        Assert.True(rubble.ActiveSelf);
        Assert.True(spot.counting);
        Assert.Equal(2, r.Pickups().Count);
    }

    [Fact]
    public void Harvesting_a_plant_drops_its_table_and_takes_the_plant_back_a_stage()
    {
        r.f.Start();
        var plant = new SceneObject("Plant").AddComponent<Game.Island.PlantStages>();
        var fruit = r.Resource(ActionType.COLLECT, 1, new Vector3(1, 0, 0), plant.Owner);
        // The plain stages take indexes 0 to 2 and the fruit is stage 3, so a harvest that starts
        // at 3 must end at 2.
        plant.plantSettings.stages = [.. Enumerable.Range(0, 3).Select(i => new Game.Island.FruitStage { stageObj = new SceneObject("Stage" + i, plant.Owner) }),
            new Game.Island.FruitStage { stageObj = fruit.Owner }];
        plant.SetPlantStage(3);
        // No DoActionEffect() follows, because starting a COLLECT action already does the harvest.
        Start(fruit);
        Assert.Equal(2, plant.growIndex);
        Assert.Equal(2, r.Pickups().Count);
        Assert.True(fruit.Exists());
    }

    [Fact]
    public void An_npc_tapped_during_the_tutorial_only_raises_the_talk_flag()
    {
        r.f.Start();
        r.World.Cinematics.isOnCinematic = true;
        r.World.Cinematics.currentCinematic = new SceneObject("Tutorial");
        var npc = r.Resource(ActionType.NPC, 1, new Vector3(1, 0, 0));
        r.Player.AddAction(npc);
        npc.DoAction();
        Assert.True(r.f.global.talkedWithNestoEnter);
        Assert.False(npc.doing);
        // The tap neither starts the NPC's action nor takes it off the queue.
        Assert.True(r.Player.HasAction());
    }

    [Fact]
    public void The_hit_restarts_the_objects_shine_at_the_hit_speed()
    {
        r.f.Start();
        var tree = r.Resource(ActionType.CHOP, 10, new Vector3(2, 0, 0));
        var flash = new SceneObject("Flash", tree.Owner, active: false).AddComponent<ShinyObject>();
        tree.Owner.AddComponent<ShinyController>().shinyObjects = [flash];
        Start(tree).DoActionEffect();
        Assert.True(flash.Owner.ActiveSelf);
        Assert.True(flash.shiny);
        // Queuing the tree in Start() already shone it at the selection speed, so finding the hit
        // speed here means the hit replaced it.
        Assert.Equal(r.f.global.globalOnHitShinyTime, flash.speed);
        // The frames let the flash's time run on, so a 0 after the next hit proves a restart. Two
        // hits take the tree from 10 to 6 to 2, so it still stands.
        r.World.Frames(10);
        tree.DoActionEffect();
        Assert.Equal(0f, flash.time);
    }

    [Theory]
    [InlineData(ActionType.CHOP, 2f, 2, false)]  // below the cast's cost of 3: refused before walking
    [InlineData(ActionType.CHOP, 3f, 2, true)]
    [InlineData(ActionType.CHOP, 0f, 0, true)]   // a free object is always tappable
    [InlineData(ActionType.NPC, 0f, 2, true)]
    public void A_tap_on_a_resource_is_refused_without_the_energy_to_act(ActionType type, float energy, int perHit, bool queued)
    {
        r.f.Start();
        var thing = r.Resource(type, 10, new Vector3(3, 0, 3));
        thing.energyPerHit = perHit;
        r.Player.curEnergy = energy;
        r.f.Tap(thing.Owner.Position);
        Assert.Equal(queued, r.Player.HasAction());
        // A refused tap gives the message once and queues nothing, while an accepted one is
        // silent.
        Assert.Equal(queued ? 0 : 1, r.f.Told(ProgressiveAction.NoEnergyKey));
    }

    [Fact]
    public void Queuing_an_object_shines_it_at_the_selection_speed()
    {
        r.f.Start();
        var tree = r.Resource(ActionType.CHOP, 10, new Vector3(2, 0, 0));
        var flash = new SceneObject("Flash", tree.Owner, active: false).AddComponent<ShinyObject>();
        tree.Owner.AddComponent<ShinyController>().shinyObjects = [flash];
        r.Player.AddAction(tree);
        Assert.True(flash.shiny);
        Assert.Equal(r.f.global.globalOnSelectShinyTime, flash.speed);
    }
}
