/*
 * Tests the static `instance` accessors of several managers: a lookup that finds nothing must not
 * be remembered once a manager turns up, and a destroyed manager must not come back. The accessors
 * are static, so what they hold can outlive a test, while each test builds its own GameWorld and
 * disposes it afterwards. Tests ask the accessor, change the scene, and ask again, often with no
 * frame between, because the answer has to be right at once.
 */
using Tidehaven.Engine;
using Tidehaven.Game.Core;
using Tidehaven.Game.Fishing;
using Tidehaven.Game.Island;
using Tidehaven.Game.Tests.Support;
using Tidehaven.Game.UI;

namespace Tidehaven.Game.Tests.Core;

/// <summary>How the managers' instance accessors find, keep and drop a manager.</summary>
public class ManagerLookupTests : IDisposable
{
    /// <summary>
    /// Not readonly, because the last test disposes this world and assigns another; Dispose then
    /// ends whichever one is current.
    /// </summary>
    GameWorld world = new(withGateManagers: false);

    public void Dispose() => world.Dispose();

    [Theory]
    [InlineData("added to an inactive object")]
    [InlineData("copied from an inactive template")]
    [InlineData("moved into the scene from outside it")]
    [InlineData("added while a search had just missed it")]
    public void A_manager_that_appears_after_a_miss_is_found_even_before_it_is_created(string how)
    {
        // Two misses with an unrelated component and a frame between them, so a miss that gets
        // cached is already in place before the manager appears.
        Assert.Null(AvatarScreenManager.instance);
        new SceneObject("Unrelated").AddComponent<PlantStages>();
        world.Frame();
        Assert.Null(AvatarScreenManager.instance);

        AvatarScreenManager manager;
        switch (how)
        {
            case "added to an inactive object":
                manager = new SceneObject("Avatar", active: false).AddComponent<AvatarScreenManager>();
                break;
            case "copied from an inactive template":
                var template = SceneObject.CreateDetached("Avatar", active: false);
                template.AddComponent<AvatarScreenManager>();
                // A template is outside every scene: what it carries is not found.
                Assert.Null(AvatarScreenManager.instance);
                // The expected result is the component on the copy, which lands in the scene, and
                // not the one on the template.
                manager = SceneObject.Instantiate(template).GetComponent<AvatarScreenManager>()!;
                break;
            case "moved into the scene from outside it":
                var outside = SceneObject.CreateDetached("Avatar", active: false);
                manager = outside.AddComponent<AvatarScreenManager>();
                Assert.Null(AvatarScreenManager.instance);
                // Clearing the parent is the step that brings the detached object into the scene;
                // the lookup just before it must still miss.
                outside.SetParent(null);
                break;
            default:
                var holder = new SceneObject("Avatar", active: false);
                Assert.Null(AvatarScreenManager.instance);
                manager = holder.AddComponent<AvatarScreenManager>();
                break;
        }

        Assert.Same(manager, AvatarScreenManager.instance);
    }

    [Fact]
    public void An_active_only_manager_on_an_inactive_object_is_found_once_the_object_is_switched_on()
    {
        var hud = new SceneObject("Hud", active: false);
        // The editor's own object is active, but its parent is off, so it does not count as active
        // until the Hud is switched on.
        var editor = new SceneObject("Editor", hud).AddComponent<EditMapManager>();
        Assert.Null(EditMapManager.instance);
        world.Frame();
        Assert.Null(EditMapManager.instance);

        hud.SetActive(true);
        Assert.Same(editor, EditMapManager.instance);
    }

    public static TheoryData<string, bool> Lookups => new()
    {
        // Which manager, and whether the one left on an inactive object takes over.
        { nameof(MsgInfoManager), true },
        { nameof(EditMapManager), false },
        { nameof(FishCatchManager), false },
    };

    [Theory]
    [MemberData(nameof(Lookups))]
    public void A_destroyed_manager_is_never_returned_and_the_next_one_takes_over_as_its_lookup_allows(string kind, bool inactiveTakesOver)
    {
        var (first, instance) = Manager(kind, new SceneObject("First"));
        var spare = new SceneObject("Spare", active: false);
        var (second, _) = Manager(kind, spare);
        Assert.Same(first, instance());

        EngineObject.Destroy(first);
        // Asked in the same frame as the Destroy and again after the next frame, so neither moment
        // may return the destroyed manager.
        Assert.Same(inactiveTakesOver ? second : null, instance());
        world.Frame();
        Assert.Same(inactiveTakesOver ? second : null, instance());

        // Switched on, the spare registers itself whatever the lookup.
        spare.SetActive(true);
        Assert.Same(second, instance());
        EngineObject.Destroy(second.Owner);
        Assert.Null(instance());
    }

    /// <summary>
    /// Returns the added manager with a delegate that reads the accessor afresh on each call.
    /// FishCatchManager is the fallback arm, so a new row in Lookups needs its own arm here or it
    /// would test the wrong manager.
    /// </summary>
    static (Component manager, Func<Component?> instance) Manager(string kind, SceneObject on) => kind switch
    {
        nameof(MsgInfoManager) => (on.AddComponent<MsgInfoManager>(), () => MsgInfoManager.instance),
        nameof(EditMapManager) => (on.AddComponent<EditMapManager>(), () => EditMapManager.instance),
        _ => (on.AddComponent<FishCatchManager>(), () => FishCatchManager.instance),
    };

    [Fact]
    public void A_miss_in_one_run_does_not_hide_a_manager_in_the_next()
    {
        Assert.Null(LevelUpScreenManager.instance);
        world.Dispose();
        // Static fields survive this swap of worlds, so a miss remembered from the first world
        // would show up in the lookup below.
        world = new GameWorld(withGateManagers: false);

        var panel = new SceneObject("LevelUp", active: false).AddComponent<LevelUpScreenManager>();
        Assert.Same(panel, LevelUpScreenManager.instance);
    }
}
