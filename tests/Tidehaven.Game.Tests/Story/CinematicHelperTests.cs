/*
 * Checks the small parts that cinematics lean on: named markers, the highlight pulse and the click
 * watcher. Each test builds bare scene objects in a fresh game world and moves it on by hand with
 * Frame or Frames. Markers, pulses and destroyed objects take effect as frames pass, so the frame
 * calls between steps are part of what is tested.
 */
using System.Numerics;
using Tidehaven.Engine;
using Tidehaven.Game.Story;
using Tidehaven.Game.Tests.Support;

namespace Tidehaven.Game.Tests.Story;

/// <summary>The named markers the highlight steps find, the pulse of a highlighted element and its click watcher.</summary>
public sealed class CinematicHelperTests : IDisposable
{
    readonly GameWorld world = new();

    public void Dispose() => world.Dispose();

    CinematicSystem System => world.Cinematics;

    [Fact]
    public void The_first_marker_of_a_name_holds_it_and_a_second_never_takes_its_place()
    {
        // The frame after this mark lets the first marker register before the second exists, so
        // the order of the two is certain.
        var first = CinematicIdentifier.Mark(new SceneObject("A"), "Shop");
        world.Frame();
        var second = CinematicIdentifier.Mark(new SceneObject("B"), "Shop");
        world.Frame();
        Assert.True(first.addeded);
        Assert.False(second.addeded);
        Assert.Same(first, System.cinematicIdentifiers["Shop"]);

        // Destroying the marker that lost the name must leave the winner's entry alone, so a
        // marker may only remove an entry it holds itself.
        EngineObject.Destroy(second.Owner);
        world.Frame();
        Assert.Same(first, System.GetCinematicIdentifier("Shop"));

        EngineObject.Destroy(first.Owner);
        world.Frame();
        Assert.False(System.cinematicIdentifiers.ContainsKey("Shop"));
        Assert.False(CinematicIdentifier.IsRegistered("Shop"));
        Assert.Null(System.GetCinematicIdentifier("Shop"));
    }

    [Fact]
    public void A_marker_that_starts_before_the_executor_is_found_through_the_markers_own_register()
    {
        // With the executor gone, the marker starts with no system to register in, and the later
        // system has to look it up elsewhere.
        EngineObject.Destroy(System.Owner);
        world.Frame();
        var early = CinematicIdentifier.Mark(new SceneObject("Card"), "CraftButton");
        world.Frame();
        var late = new SceneObject("Cinematics").AddComponent<CinematicSystem>();
        world.Frame();
        Assert.Same(early, late.GetCinematicIdentifier("CraftButton"));
    }

    [Fact]
    public void The_pulse_swings_each_axis_between_its_size_and_a_quarter_more_about_once_a_second_and_removal_restores_it()
    {
        var element = new SceneObject("Button");
        element.LocalScale = new Vector3(1, 1, 1);
        CinematicSystem.AddHighlight(element, canClick: false);
        // The extreme starting values make the first sample replace both bounds.
        float low = float.MaxValue, high = float.MinValue;
        int peakFrame = -1, frame = 0;
        for (; frame < 60; frame++)
        {
            world.Frame();
            var s = element.LocalScale;
            Assert.Equal(s.X, s.Z);
            if (s.X > high) (high, peakFrame) = (s.X, frame);
            low = Math.Min(low, s.X);
        }
        Assert.Equal(1.25f, high, 1e-4f);
        Assert.Equal(1f, low, 1e-4f);
        // A full swing takes about 60 frames, so the peak belongs near frame 30.
        Assert.InRange(peakFrame, 28, 32);

        CinematicSystem.RemoveHighlight(element);
        world.Frame();
        Assert.Equal(Vector3.One, element.LocalScale);
        Assert.Null(element.GetComponent<Canvas>());
    }

    [Fact]
    public void The_pulse_stops_once_its_element_is_switched_off_and_does_not_come_back()
    {
        var element = new SceneObject("Button");
        var pulse = element.AddComponent<ImportantAnimation>();
        world.Frames(10);
        element.SetActive(false);
        world.Frames(3);
        element.SetActive(true);
        // Read after the element is active again, so an unchanged value 20 frames later shows that
        // reactivation did not restart the pulse.
        float before = pulse.time;
        world.Frames(20);
        Assert.Equal(before, pulse.time);
    }

    [Fact]
    public void The_click_watcher_notes_a_click_for_good()
    {
        var button = new SceneObject("Button").AddComponent<Button>();
        var watch = button.Owner.AddComponent<WaitForButtonClick>();
        world.Frame();
        Assert.False(watch.clicked);
        button.onClick.Invoke();
        // The second click proves the note is set, not toggled.
        button.onClick.Invoke();
        Assert.True(watch.clicked);
    }
}
