/*
 * Runs the start-up flow from the repository's content along two routes: through the boot scene,
 * and from a playable scene opened directly. Both must end in MyIsland with the global managers
 * present. Scene changes take several frames, so the tests step the world until a condition holds.
 */
using Tidehaven.Engine;
using Tidehaven.Game.Core;
using Tidehaven.Game.Persistence;
using Tidehaven.Game.Tests.Support;

namespace Tidehaven.Game.Tests.Core;

public class BootTests : IDisposable
{
    readonly GameWorld world = new(withGateManagers: false);

    public void Dispose() => world.Dispose();

    static string ContentRoot => RepoContent.Root;

    /// <summary>
    /// Steps frames until the condition holds, at most 600 by default, then checks it once more so
    /// that running out of frames fails the test.
    /// </summary>
    void RunUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames && !condition(); i++) world.Frame();
        Assert.True(condition(), "the condition never came true");
    }

    [Fact]
    public void The_boot_scene_keeps_its_managers_and_hands_over_to_the_first_playable_scene_with_the_gate_open()
    {
        // A returning player's: a new game's tutorial holds the gate while it runs.
        world.Stored(GameWorld.TutorialPlayed);
        Assert.True(SceneManager.Boot(ContentRoot), string.Join("\n", world.Log.Errors));
        Assert.Equal("Boot", SceneManager.ActiveSceneName);
        // The scene name alone is not enough: the loading screen must have closed as well.
        RunUntil(() => SceneManager.ActiveSceneName == "MyIsland" && !Singleton.IsOpen(LoadScreenManager.instance!.screen));

        Assert.NotNull(Global.instance);
        Assert.Same(world.Runtime.PersistentScene, Global.instance!.Owner.Root.Scene);
        Assert.True(Global.instance.loaded);
        Assert.NotNull(SecurePrefs.instance);
        Assert.True(SaveLoad.CanSave());
    }

    [Fact]
    public void A_playable_scene_started_without_the_boot_scene_loads_build_index_0()
    {
        // Open only sets the content folder; no boot scene runs, which the null Global below
        // confirms.
        SceneManager.Open(ContentRoot);
        Assert.NotNull(SceneManager.LoadScene("MAP_1"));
        Assert.Null(Global.instance);
        RunUntil(() => Global.instance is not null);
        // The boot scene's managers then hand over to the first playable scene.
        RunUntil(() => SceneManager.ActiveSceneName == "MyIsland" && Global.instance!.loaded);
    }
}
