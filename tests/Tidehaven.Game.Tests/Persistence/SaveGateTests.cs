/*
 * Checks which states of the game make SaveLoad.CanSave refuse a save. Each case gets its own
 * GameWorld, whose gate starts open; the theory spoils the one condition named by Closings, runs a
 * frame and expects the gate closed. The last test pins how the gate finds its objects, by
 * registered field or by search.
 */
using Tidehaven.Engine;
using Tidehaven.Game.Core;
using Tidehaven.Game.Fishing;
using Tidehaven.Game.Interior;
using Tidehaven.Game.Persistence;
using Tidehaven.Game.Story;
using Tidehaven.Game.Tests.Support;

namespace Tidehaven.Game.Tests.Persistence;

public class SaveGateTests : IDisposable
{
    readonly GameWorld world = new();

    public void Dispose() => world.Dispose();

    public static TheoryData<string> Closings => new()
    {
        "scene Load", "scene Logo", "loading screen up", "no loader", "no battle manager", "battle open",
        "no interior screen", "interior main panel open", "interior second panel open", "no cinematic executor",
        "cinematic running",
    };

    [Theory]
    [MemberData(nameof(Closings))]
    public void Each_condition_closes_the_gate(string condition)
    {
        // Without this check a world whose gate never opened would pass every case.
        Assert.True(SaveLoad.CanSave());
        // There is no default branch: a name added to Closings without a case here changes
        // nothing, so the gate stays open and the final assertion fails.
        switch (condition)
        {
            case "scene Load": world.EnterScene("Load"); break;
            case "scene Logo": world.EnterScene("Logo"); break;
            case "loading screen up": world.Loader.screen!.SetActive(true); break;
            case "no loader": EngineObject.Destroy(world.Loader); break;
            case "no battle manager": EngineObject.Destroy(world.Battle); break;
            case "battle open": world.Battle.screen!.SetActive(true); break;
            case "no interior screen": EngineObject.Destroy(world.Interior); break;
            case "interior main panel open": world.Interior.screen!.SetActive(true); break;
            case "interior second panel open": world.Interior.screen2!.SetActive(true); break;
            case "no cinematic executor": EngineObject.Destroy(world.Cinematics); break;
            case "cinematic running": world.Cinematics.isOnCinematic = true; break;
        }
        world.Frame();
        Assert.False(SaveLoad.CanSave());
    }

    [Fact]
    public void The_loader_and_battle_are_read_from_their_fields_while_the_others_are_searched()
    {
        // An inactive interior screen is still found by the search; the gate stays open.
        world.Interior.Owner.SetActive(false);
        Assert.True(SaveLoad.CanSave());
        // A loader that never ran its creation hook is not registered: the gate closes.
        EngineObject.Destroy(world.Loader);
        world.Frame();
        new SceneObject("late loader", active: false).AddComponent<LoadScreenManager>();
        // A search like the one that finds the inactive interior screen would find this loader
        // too, so a closed gate shows that the registered field decides.
        Assert.False(SaveLoad.CanSave());
    }
}
