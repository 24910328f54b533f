/*
 * Runs SaveLoad against a fresh GameWorld: CanSave by the name of the active scene, and saveAll
 * over SaveRecorder components that are active, inactive or made to throw.
 */
using Tidehaven.Engine;
using Tidehaven.Game.Persistence;
using Tidehaven.Game.Tests.Support;

namespace Tidehaven.Game.Tests.Persistence;

public class SaveLoadTests : IDisposable
{
    readonly GameWorld world = new();

    public void Dispose() => world.Dispose();

    [Theory]
    [InlineData("Load", false)]
    [InlineData("Logo", false)]
    [InlineData("Game", true)]
    [InlineData("MyIsland", true)]
    public void The_save_gate_is_closed_in_the_scenes_Load_and_Logo(string scene, bool open)
    {
        world.EnterScene(scene);
        Assert.Equal(open, SaveLoad.CanSave());
    }

    [Fact]
    public void A_persistent_component_loads_when_it_starts_and_save_all_reaches_only_active_ones()
    {
        var active = new SceneObject("active").AddComponent<SaveRecorder>();
        var inactive = new SceneObject("inactive", active: false).AddComponent<SaveRecorder>();
        // Created between two sound recorders, so that the save of the last one shows saveAll
        // carrying on after an exception.
        var broken = new SceneObject("broken").AddComponent<SaveRecorder>();
        broken.failSave = true;
        var last = new SceneObject("last").AddComponent<SaveRecorder>();
        // Loading happens when a component starts, so a frame must run before the loads are
        // counted; the inactive one has not started.
        world.Frame();
        Assert.Equal(1, active.loads);
        Assert.Equal(0, inactive.loads);

        SaveLoad.saveAll();

        Assert.Single(active.saves);
        Assert.Empty(inactive.saves);
        Assert.Single(last.saves);
        // The failure reaches the log with the object's and component's names instead of reaching
        // saveAll's caller.
        Assert.Contains(world.Log.Errors, e => e.StartsWith("Exception in save of 'broken' (SaveRecorder): InvalidOperationException: broken save"));
    }
}
