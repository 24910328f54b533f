/*
 * Loads the island and two further maps in turn and checks the placed NPCs against each map's
 * navigation grid: starting points and daily paths on land, fishing targets off it. Travel uses
 * the game's own load screen, and OnLand answers the land question for a point in the map that is
 * loaded. The names are gathered across the maps and compared at the end, so the order of the maps
 * and of each manager's list is part of the check.
 */
using System.Numerics;
using Tidehaven.Engine;
using Tidehaven.Game.Core;
using Tidehaven.Game.Localisation;
using Tidehaven.Game.Story;
using Tidehaven.Game.Tests.Support;
using Step = Tidehaven.Game.Story.CinematicSettings.CinematicStep;
using Routine = Tidehaven.Game.Story.Routine;

namespace Tidehaven.Game.Tests.Story;

/// <summary>The maps' NPCs as the game's own loader brings each map: where they walk, fish and spend their day.</summary>
public sealed class NpcDayContentTests : IDisposable
{
    readonly GameWorld world = new(withGateManagers: false);

    public NpcDayContentTests()
    {
        DeviceLanguage.Override(SystemLanguage.English);
        world.BootToIsland();
    }

    public void Dispose()
    {
        DeviceLanguage.Override(null);
        world.Dispose();
    }

    void Travel(string map)
    {
        LoadScreenManager.instance!.LoadScene(map);
        // A missing load screen counts as still loading, and both the scene and the loader must be
        // ready. The limit of 1200 frames turns a stuck load into a failed assertion instead of an
        // endless loop. The few frames afterwards let the new map's objects start.
        for (int i = 0; i < 1200 && !(SceneManager.ActiveSceneName == map && LoadScreenManager.instance is { IsLoading: false }); i++) world.Frame();
        world.Frames(5);
    }

    /// <summary>
    /// A point is on land when a grid covers it and has a walkable spot within 0.5 of it. Without a
    /// grid the answer is false, so a fishing target outside the grids passes as not on land.
    /// </summary>
    static bool OnLand(Vector3 p) => NavRegistry.Instance.GridFor(p) is { } grid && grid.SamplePosition(p, 0.5f, out _);

    [BootContentFact]
    public void Every_map_npc_walks_from_land_its_fishers_cast_onto_water_and_its_day_keeps_to_land()
    {
        var seen = new List<string>();
        // The counts add up to 1 + 3 + 2 = 6, the number of names expected at the end. The island
        // needs no travel because the constructor already ends there.
        foreach (var (map, count) in new[] { ("MyIsland", 1), ("MAP_1", 3), ("MAP_2", 2) })
        {
            if (map != "MyIsland") Travel(map);
            var manager = NPCsManager.instance;
            Assert.NotNull(manager);
            Assert.Equal(0.5f, manager!.checkDistanceEvery);
            Assert.Equal(count, manager.npcs.Count);
            foreach (var npc in manager.npcs)
            {
                Assert.NotNull(npc);
                seen.Add(npc!.Owner.Name);
                Assert.True(npc.agent.Exists() && npc.animator.Exists(), npc.Owner.Name);
                Assert.True(OnLand(npc.startPosition), $"{npc.Owner.Name} starts off the land");
                // Fishing targets divide the NPCs in two: a fisher must have a change time of 0,
                // so that it stays at its spot, and needs line and rod, while the others need a
                // positive time to wander.
                if (npc.fishingTarget.Count > 0)
                {
                    Assert.Equal(0f, npc.timeToChangePosition);
                    Assert.True(npc.line.Exists() && npc.lineAnimator.Exists() && npc.rodBone.Exists(), npc.Owner.Name);
                    Assert.All(npc.fishingTarget, t => Assert.False(OnLand(t.Position), $"{npc.Owner.Name} casts onto land"));
                }
                else Assert.True(npc.timeToChangePosition > 0, $"{npc.Owner.Name} does not wander");
                // A routine is optional, so an NPC without one is finished here.
                if (npc.GetComponent<Routine>() is not { } day) continue;
                Assert.Equal(new[] { 7, 12, 18 }, day.routineSettings.Select(s => s.startTimeHour));
                // The shop room lies apart from the harbour: only a warp gets there.
                foreach (var path in day.routineSettings.SelectMany(s => s.routinePaths))
                    Assert.True(OnLand(path.Point), $"{npc.Owner.Name}'s day goes off the land at {path.Point}");
                // The last path of each part of the day has to set the timeline; otherwise the NPC
                // would arrive but keep the talk of the part before.
                Assert.All(day.routineSettings, s => Assert.True(s.GetLastPath()!.setNpcTimeline, $"{npc.Owner.Name} keeps its talk at {s.startTimeHour}"));
            }
            if (map == "MAP_1")
            {
                // Single fails both when the cinematic is missing and when there are two. The step
                // kinds are checked for presence only, not for their order.
                var arrival = world.Runtime.FindAll<Cinematic>().Single(c => c.Name == "HarbourArrival");
                var kinds = arrival.steps.Select(s => s.cinematicStep).ToArray();
                Assert.Contains(Step.SET_DESTINATION, kinds);
                Assert.Contains(Step.GIVE_ITEM, kinds);
                Assert.Contains(Step.SET_WORLD_CHANGE, kinds);
                Assert.Contains(Step.SET_QUEST, kinds);
                Assert.Contains(Step.SET_PLAYER_VALUES, kinds);
            }
        }
        Assert.Equal(new[] { "Maren", "Bram", "Pell", "Odette", "Nell", "Sully" }, seen);
    }
}
