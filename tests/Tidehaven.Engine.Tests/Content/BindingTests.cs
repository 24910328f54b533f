/*
 * Exercises bindings, the calls that content files describe by target, component, method and
 * argument. The first test loads a scene and fires a doorbell's list, the second builds bindings
 * directly in code, and the third checks that bad ones stop the load. The recorded calls in Door
 * and the world's error log show what happened.
 */
using Tidehaven.Engine;

namespace Tidehaven.Engine.Tests.Content;

public class BindingTests
{
    /// <summary>
    /// The door records its calls and the bell holds four of them. Jam sits second so that the two
    /// calls after it show whether the list carries on past an exception.
    /// </summary>
    const string Scene = """
        { "objects": [
            { "id": "door", "name": "Door", "components": [ { "$type": "Door" } ] },
            { "name": "Bell", "components": [ { "$type": "Doorbell", "onPress": { "calls": [
                { "target": "#door", "component": "Door", "method": "Open", "stringArgument": "north" },
                { "target": "#door", "component": "Door", "method": "Jam" },
                { "target": "#door", "component": "Door", "method": "Push", "numberArgument": 2.5 },
                { "component": "Door", "method": "Knock" },
            ] } } ] },
        ] }
        """;

    [Fact]
    public void A_click_list_calls_each_operation_by_name_with_its_argument_and_a_failure_stops_only_itself()
    {
        using var f = new ContentFixture(("build.json", """{ "scenes": ["Main"] }"""), ("scenes/Main.json", Scene));
        f.Open();
        SceneManager.LoadScene("Main");
        var door = f.World.Runtime.Find("Door")!;
        var bell = f.World.Runtime.Find("Bell")!.GetComponent<Doorbell>()!;

        // The last binding has no target: it acts on the object the caller names.
        bell.onPress.Invoke(defaultTarget: door);

        // Jam throws before it can record anything, so its only trace is the log entry checked
        // next.
        Assert.Equal(new[] { "open north", "push 2.5", "knock" }, door.GetComponent<Door>()!.heard);
        Assert.Contains(f.World.Log.Errors, e => e.StartsWith("Exception in Door.Jam of 'Door' (binding): InvalidOperationException: stuck"));
    }

    [Fact]
    public void A_binding_to_a_destroyed_target_or_a_missing_operation_logs_and_reports_false()
    {
        using var w = new TestWorld();
        var door = new SceneObject("Door");
        door.AddComponent<Door>();
        Assert.True(new Binding(door, "Door", "Open", "east").Invoke());
        Assert.False(new Binding(door, "Door", "Open").Invoke()); // no Open() without an argument
        Assert.False(new Binding(door, "Doorbell", "Ring").Invoke());
        EngineObject.Destroy(door);
        Assert.False(new Binding(door, "Door", "Knock").Invoke());

        // The whole log is compared, so the successful call with "east" must leave no entry, and
        // each failed call exactly one, in call order.
        Assert.Equal(new[]
        {
            "Binding Door.Open(): Door has no public operation Open()",
            "Binding Doorbell.Ring(): 'Door' has no Doorbell",
            "Binding Door.Knock(): the target is missing or destroyed",
        }, w.Log.Errors);
    }

    /// <summary>
    /// The argument is part of the lookup: a misspelt name with a stringArgument is reported as
    /// Opne(string). In the third row the door has no Doorbell either, yet the message names the
    /// operation, so that check is reported first. Invoke belongs to the list in onPress, not to
    /// Doorbell itself.
    /// </summary>
    [Theory]
    [InlineData("""{ "target": "#door", "component": "Door", "method": "Opne", "stringArgument": "x" }""", "Door has no public operation Opne(string)")]
    [InlineData("""{ "target": "#door", "component": "Dore", "method": "Open" }""", "unknown component type 'Dore'")]
    [InlineData("""{ "target": "#door", "component": "Doorbell", "method": "Invoke" }""", "Doorbell has no public operation Invoke()")]
    [InlineData("""{ "target": "#bell", "component": "Door", "method": "Knock" }""", "'Bell' has no Door")]
    public void A_binding_that_names_no_real_operation_fails_the_load(string binding, string reason)
    {
        using var f = new ContentFixture(("scenes/Main.json", $$"""
            { "objects": [
                { "id": "door", "name": "Door", "components": [ { "$type": "Door" } ] },
                { "id": "bell", "name": "Bell", "components": [ { "$type": "Doorbell", "onPress": { "calls": [ {{binding}} ] } } ] },
            ] }
            """));
        Assert.Equal($"content/scenes/Main.json: Bell: Doorbell.onPress.calls[0]: {reason}", f.FailureOf());
    }
}
