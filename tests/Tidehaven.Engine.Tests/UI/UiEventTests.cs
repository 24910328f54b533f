/*
 * Checks how a UI event runs its two kinds of call: authored bindings, which name a component and
 * a method, and listeners added from code. Till is the component the bindings aim at; it records
 * what reached it, so a test can invoke or click and then compare that record. The cases cover
 * copying a template, a binding without a target, failures during Invoke and the check made when
 * content is loaded.
 */
using System.Numerics;
using Tidehaven.Engine;
using Tidehaven.Engine.Tests.Content;

namespace Tidehaven.Engine.Tests.UI;

/// <summary>Receives authored click-list calls.</summary>
public sealed class Till : Component
{
    public List<string> rung = new();
    public void Ring(string item) => rung.Add(item);
    public void Open() => rung.Add("open");
}

public class UiEventTests
{
    [Fact]
    public void Copies_keep_authored_calls_pointing_into_the_copy_but_not_code_listeners()
    {
        using var ui = new UiWorld();
        var template = SceneObject.CreateDetached("card");
        template.AddComponent<RectTransform>();
        var till = template.AddComponent<Till>();
        var button = template.AddComponent<Button>();
        // The target is the template itself, so copying has to redirect it to the new object:
        // "Rod" lands in the copy's Till and the template's own list stays empty.
        button.onClick.calls.Add(new Binding(template, "Till", "Ring", "Rod"));
        int codeCalls = 0;
        button.onClick.AddListener(() => codeCalls++);

        var copy = SceneObject.Instantiate(template);
        var copied = copy.GetComponent<Button>()!;
        copied.onClick.Invoke();

        Assert.Equal(new[] { "Rod" }, copy.GetComponent<Till>()!.rung);
        Assert.Empty(till.rung);
        Assert.Equal(0, codeCalls);
        Assert.Equal(0, copied.onClick.ListenerCount);
    }

    [Fact]
    public void A_click_runs_untargeted_calls_on_the_buttons_own_object()
    {
        using var ui = new UiWorld();
        var canvas = UiFactory.Canvas("Canvas", null, 0);
        var button = UiFactory.Button("Button", canvas.Owner, new Vector2(200, 50), Vector2.Zero, "Open");
        var till = button.Owner.AddComponent<Till>();
        button.onClick.calls.Add(new Binding(null, "Till", "Open"));
        ui.Frame();

        ui.Click(button.GetComponent<RectTransform>()!.ScreenRect.Center);

        Assert.Equal(new[] { "open" }, till.rung);
    }

    [Fact]
    public void A_failing_call_or_listener_is_logged_and_the_rest_still_run()
    {
        using var ui = new UiWorld();
        var e = new UiEvent<float>();
        var heard = new List<float>();
        // Throws ahead of the other listener, so heard gets its 0.5 only if Invoke carries on past
        // the exception.
        e.AddListener(_ => throw new InvalidOperationException("bad"));
        e.AddListener(heard.Add);
        // This event belongs to no button, so a null target has no object to fall back on and the
        // call ends as a logged error.
        e.calls.Add(new Binding(null, "Till", "Open"));
        e.Invoke(0.5f);
        Assert.Equal(new[] { 0.5f }, heard);
        Assert.Contains(ui.World.Log.Lines, l => l.Text.Contains("InvalidOperationException"));
        Assert.Contains("Binding Till.Open(): the target is missing or destroyed", ui.World.Log.Errors);
    }

    /// <summary>
    /// A null reason means that the file loads and the call runs; otherwise it is the tail of the
    /// load error. "#till" names a component by its $id, while "#button" names an object by its id.
    /// </summary>
    [Theory]
    [InlineData("""{ "target": "#till", "component": "Till", "method": "Ring", "stringArgument": "Bait" }""", null)]
    [InlineData("""{ "target": "#till", "component": "Till", "method": "Rnig", "stringArgument": "Bait" }""", "Till has no public operation Rnig(string)")]
    [InlineData("""{ "target": "#button", "component": "Till", "method": "Open" }""", "'Button' has no Till")]
    public void Authored_click_calls_are_checked_when_the_file_loads(string call, string? reason)
    {
        // With two dollar signs, just the doubled braces are filled in and single braces stay
        // plain JSON.
        using var f = new ContentFixture(("templates/shop.json", $$"""
            { "templates": [ { "id": "Shop", "components": [ { "$type": "Till", "$id": "till" } ], "children": [
                { "id": "button", "name": "Button", "components": [ { "$type": "RectTransform" }, { "$type": "Button", "onClick": { "calls": [ {{call}} ] } } ] },
            ] } ] }
            """));
        if (reason is not null)
        {
            Assert.Equal($"content/templates/shop.json: templates[0]/Button: Button.onClick.calls[0]: {reason}", f.FailureOf());
            return;
        }
        var copy = SceneObject.Instantiate(f.Open().GetTemplate("Shop")!);
        copy.GetComponentInChildren<Button>()!.onClick.Invoke();
        Assert.Equal(new[] { "Bait" }, copy.GetComponent<Till>()!.rung);
    }
}
