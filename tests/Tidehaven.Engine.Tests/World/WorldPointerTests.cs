/*
 * Drives the world pointer events from screen positions and checks which collider hears what, and
 * in which order. Two boxes, A at the origin and B two units to its right, write what they hear
 * into one shared list. A test sets the pointer and runs one frame at a time, then compares the
 * list and clears it between stages.
 */
using System.Numerics;
using Tidehaven.Engine;

namespace Tidehaven.Engine.Tests.World;

public class WorldPointerTests
{
    sealed class PointerJournal : Component, IWorldPointerHandler
    {
        public List<string>? journal;
        public bool noteStays;
        /// <summary>
        /// Stays are left out unless asked for, since a hovered collider would add one in each
        /// frame and bury the rest.
        /// </summary>
        void Note(string what) { if (what != "stay" || noteStays) journal?.Add($"{Name}.{what}"); }
        public void OnWorldPointerEnter() => Note("enter");
        public void OnWorldPointerStay() => Note("stay");
        public void OnWorldPointerExit() => Note("exit");
        public void OnWorldPointerDown() => Note("down");
        public void OnWorldPointerDrag() => Note("drag");
        public void OnWorldPointerUp() => Note("up");
        public void OnWorldPointerClick() => Note("click");
    }

    // Camera over the origin, 5 units half height on a 1280x720 screen: 72 pixels per unit.
    static Vector2 ScreenOf(float x, float z) => new(640 + x * 72, 360 + z * 72);

    static void Pointer(TestWorld world, Vector2 at, bool held)
    {
        // The order matters: the new pointer state is set and advanced before the frame runs, so
        // the frame's events see it.
        Input.SetPointer(at, held);
        Input.Advance();
        world.Frame();
    }

    static List<string> Scene(out Collider plotA, out Collider plotB)
    {
        // The screen size and the camera's default half height of 5 must agree with ScreenOf: 360
        // / 5 = 72 pixels a unit, so x = 2 lands on pixel 784.
        Screen.Width = 1280; Screen.Height = 720;
        WorldFixtures.MapCamera(new Vector3(0, 100, 0));
        var journal = new List<string>();
        plotA = WorldFixtures.Box<BoxCollider>(new Vector3(0, 0, 0), Vector3.One, name: "A");
        plotB = WorldFixtures.Box<BoxCollider>(new Vector3(2, 0, 0), Vector3.One, name: "B");
        plotA.Owner.AddComponent<PointerJournal>().journal = journal;
        plotB.Owner.AddComponent<PointerJournal>().journal = journal;
        return journal;
    }

    [Fact]
    public void Press_drag_and_release_send_the_release_to_the_pressed_collider()
    {
        using var world = new TestWorld();
        var journal = Scene(out _, out _);

        // Hovering without a press sends nothing; the enter comes only with the press below.
        Pointer(world, ScreenOf(0, 0), false);
        Assert.Empty(journal);

        Pointer(world, ScreenOf(0, 0), true);
        Assert.Equal(new[] { "A.enter", "A.down" }, journal);
        journal.Clear();

        // Three frames: still on A gives a drag; on B gives A's exit, B's enter and A's drag; on
        // empty ground gives B's exit and A's drag. The drag stays with the pressed A throughout.
        Pointer(world, ScreenOf(0.2f, 0), true);
        Pointer(world, ScreenOf(2, 0), true);
        Pointer(world, ScreenOf(5, 0), true);
        Assert.Equal(new[] { "A.drag", "A.exit", "B.enter", "A.drag", "B.exit", "A.drag" }, journal);
        journal.Clear();

        Pointer(world, ScreenOf(2, 0), true);
        // Released over B, the up still goes to A, and neither box gets a click because press and
        // release met different colliders.
        Pointer(world, ScreenOf(2, 0), false);
        Assert.Equal(new[] { "B.enter", "A.drag", "A.up", "B.exit" }, journal);
        journal.Clear();

        // Press and release both land on B, so the small shift between them still counts as a
        // click.
        Pointer(world, ScreenOf(2.1f, 0), true);
        Pointer(world, ScreenOf(1.9f, 0.1f), false);
        Assert.Equal(new[] { "B.enter", "B.down", "B.up", "B.click", "B.exit" }, journal);
    }

    [Fact]
    public void Hovered_collider_hears_stay_each_frame_while_held()
    {
        using var world = new TestWorld();
        var journal = Scene(out var a, out _);
        a.GetComponent<PointerJournal>()!.noteStays = true;
        Pointer(world, ScreenOf(0, 0), true);
        Pointer(world, ScreenOf(0, 0), true);
        var events = world.Runtime.System<WorldPointerEvents>();
        Assert.Same(a, events.Hovered);
        Assert.Same(a, events.Pressed);

        // A collider switched off mid-press drops out without further events.
        a.Enabled = false;
        Pointer(world, ScreenOf(0, 0), true);
        Pointer(world, ScreenOf(0, 0), false);

        Assert.Equal(new[] { "A.enter", "A.down", "A.stay", "A.stay", "A.drag" }, journal);
    }

    [Fact]
    public void Camera_event_mask_hides_layers_from_pointer_events()
    {
        using var world = new TestWorld();
        var journal = Scene(out var a, out _);
        a.Owner.Layer = 9;
        // Clears bit 9 alone, so the camera still sends events to the other layers; the pointer
        // rests on A, the box on layer 9.
        Camera.Main!.eventMask = ~(1 << 9);
        Pointer(world, ScreenOf(0, 0), true);
        Pointer(world, ScreenOf(0, 0), false);
        Assert.Empty(journal);
    }
}
