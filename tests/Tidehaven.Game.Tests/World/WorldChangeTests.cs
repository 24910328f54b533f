/*
 * Checks how WorldChange looks up, sets, loads and saves its named boolean flags, and how an
 * object that depends on a flag follows it. The constructor puts the preferences, the global
 * settings and an analytics manager into a fresh GameWorld before a test adds its flags. Tests
 * build loaded flags through one helper, or wire the objects by hand when the moment of loading is
 * the point. Results are read from the flag list, the stored preferences, the recorded events and
 * the error log.
 */
using Tidehaven.Engine;
using Tidehaven.Game.Core;
using Tidehaven.Game.Persistence;
using Tidehaven.Game.Services;
using Tidehaven.Game.Tests.Support;
using Tidehaven.Game.World.State;

namespace Tidehaven.Game.Tests.World;

public class WorldChangeTests : IDisposable
{
    readonly GameWorld world = new();
    readonly SecurePrefs prefs;
    readonly Global global;

    public WorldChangeTests()
    {
        prefs = world.AddSecurePrefs();
        global = world.AddGlobal();
        new SceneObject("Analytics", world.Managers).AddComponent<AnalyticsManager>();
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The object stays inactive until the list is filled, because the load in the first frame goes
    /// over the flags present by then. Preferences and global switches a test relies on must
    /// therefore be set before this call. The log is cleared last, so later checks see only what
    /// the test itself caused.
    /// </summary>
    WorldChange Flags(params (string tag, bool state)[] authored)
    {
        var o = new SceneObject("Flags", world.Managers, active: false);
        var flags = o.AddComponent<WorldChange>();
        foreach (var (tag, state) in authored) flags.worldChanges.Add(new WorldBool { tag = tag, state = state });
        o.SetActive(true);
        world.Frame();
        world.Log.Clear();
        return flags;
    }

    /// <summary>
    /// Drops the open_app event, which does not come from a flag, so an empty result means that no
    /// flag was reported.
    /// </summary>
    IEnumerable<string> Events() => world.Analytics.Events.Where(e => e != "open_app").Select(e => "LogEvent: " + e);

    [Fact]
    public void A_flag_is_found_in_any_letter_case_and_of_two_names_differing_only_in_case_the_first_wins()
    {
        var flags = Flags(("Tutorial", false), ("Mostrar Botao do Mapa", false), ("mostrar botao do mapa", false));

        Assert.Same(flags.worldChanges[1], flags.GetWorldChange("MOSTRAR BOTAO DO MAPA"));
        flags.SetWorldChange("Mostrar botao do mapa", true);
        Assert.True(flags.worldChanges[1].state);
        Assert.False(flags.worldChanges[2].state);
        Assert.Empty(world.Log.Errors);
    }

    [Fact]
    public void An_unknown_flag_is_logged_found_as_none_and_set_to_nothing_without_an_event()
    {
        var flags = Flags(("Tutorial", false));

        Assert.Null(flags.GetWorldChange("Ponte"));
        // The setter repeats the lookup that just failed, so the same error is expected twice,
        // once for each call.
        flags.SetWorldChange("Ponte", true, analyticsLog: true);

        Assert.False(flags.worldChanges[0].state);
        Assert.Equal(new[] { "Cant find a World Change with tag: Ponte", "Cant find a World Change with tag: Ponte" }, world.Log.Errors);
    }

    [Fact]
    public void Setting_a_flag_sends_its_event_in_lower_case_when_asked_even_when_the_value_stays()
    {
        var flags = Flags(("Mostrar Botao do Mapa", false));

        flags.SetWorldChange("Mostrar Botao do Mapa", true, analyticsLog: true);
        // The flag is already true here, yet a second event is expected: the request decides, not
        // a change of value. The next call leaves analyticsLog out and adds none.
        flags.SetWorldChange("MOSTRAR BOTAO DO MAPA", true, analyticsLog: true);
        flags.SetWorldChange("Mostrar Botao do Mapa", false);

        Assert.Equal(new[] { "LogEvent: world_change__mostrar botao do mapa__true", "LogEvent: world_change__mostrar botao do mapa__true" }, Events());
    }

    [Fact]
    public void The_stored_flags_override_the_authored_values_and_anything_but_1_reads_false()
    {
        prefs.set("world_change_1=", 1);
        prefs.set("world_change_2=", 2);
        var flags = Flags(("a", true), ("b", false), ("c", true), ("d", false));

        // Keys carry the list position, counted from 0. Flag a is authored true but has no stored
        // value and still reads false; b has 1 and reads true; c has 2 and reads false.
        Assert.Equal(new[] { false, true, false, false }, flags.worldChanges.Select(f => f.state));
        Assert.True(flags.Loaded());

        flags.worldChanges[3].state = true;
        // Saving writes 0 or 1 under the position, not the tag, so reordering the authored list
        // would hand a stored value to another flag.
        flags.save();
        Assert.Equal(new[] { 0, 1, 0, 1 }, Enumerable.Range(0, 4).Select(i => prefs.getInt("world_change_" + i + "=")));
    }

    [Fact]
    public void Nothing_is_saved_before_the_flags_have_loaded()
    {
        var flags = new SceneObject("Flags").AddComponent<WorldChange>();
        flags.worldChanges.Add(new WorldBool { tag = "a", state = true });
        // No frame has run since the component was added, so the flags have not loaded and the
        // save must leave the store without a key.
        flags.save();
        Assert.False(prefs.hasKey("world_change_0="));
    }

    [Fact]
    public void With_the_tutorial_switched_off_the_map_flag_is_set_on_load_without_an_event()
    {
        global.disableTutorial = true;
        var flags = Flags(("Tutorial", false), ("Mostrar Botao do Mapa", false));

        Assert.True(flags.GetWorldChange(WorldChange.MapButtonFlag)!.state);
        Assert.Empty(Events());
    }

    [Fact]
    public void Objects_that_registered_while_starting_are_brought_to_the_loaded_flags_and_follow_every_change()
    {
        // The stored 1 contradicts the authored false, so the bridge can only appear if the
        // watcher follows the loaded value.
        prefs.set("world_change_0=", 1);
        var flagObject = new SceneObject("Flags", world.Managers, active: false);
        var flags = flagObject.AddComponent<WorldChange>();
        flags.worldChanges.Add(new WorldBool { tag = "bridge_built", state = false });
        var bridge = new SceneObject("Bridge", active: false);
        var watcher = new SceneObject("Watcher").AddComponent<OnQuestState>();
        watcher.stateObj = bridge;
        watcher.stateConditions = new StateConditions { state = Types.ActiveState.BOTH, conditions = [new WorldBool { tag = "bridge_built", state = true }] };
        flagObject.SetActive(true);

        world.Frame(); // both start: the watcher may start before the flags have loaded
        world.Frame(); // the registry's update after its start
        Assert.True(bridge.ActiveSelf);

        flags.SetWorldChange("bridge_built", false);
        Assert.False(bridge.ActiveSelf);

        EngineObject.Destroy(watcher.Owner);
        world.Frame();
        // The watcher is gone by now; its entry must have left questsStates, or this change would
        // still reach for it.
        flags.SetWorldChange("bridge_built", true);
        Assert.Empty(flags.questsStates);
        Assert.Empty(world.Log.Errors);
    }
}
