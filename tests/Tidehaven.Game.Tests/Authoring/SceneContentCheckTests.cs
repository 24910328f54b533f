/*
 * Tests SceneContentCheck, which returns one line of text for each fault in a scene. The first
 * test builds a small tree by hand with sound and faulty steps, routines and identifiers side by
 * side, and compares the full list of lines. The second opens the repository's content and expects
 * no line for any scene.
 */
using Tidehaven.Engine;
using Tidehaven.Game.Authoring;
using Tidehaven.Game.Story;
using Tidehaven.Game.Tests.Support;
using Step = Tidehaven.Game.Story.CinematicSettings.CinematicStep;

namespace Tidehaven.Game.Tests.Authoring;

/// <summary>The scene check: on trees built for it, and over every scene of the repository's content.</summary>
public sealed class SceneContentCheckTests : IDisposable
{
    readonly GameWorld world = new(withGateManagers: false);

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Makes an object carrying an identifier. Without a parent it stays a root of its own, as the
    /// two boot objects do.
    /// </summary>
    static SceneObject Marked(string name, string identifier, SceneObject? parent = null)
    {
        var o = SceneObject.CreateDetached(name, active: false);
        if (parent is not null) o.SetParent(parent, false);
        o.AddComponent<CinematicIdentifier>().identifier = identifier;
        return o;
    }

    [Fact]
    public void Each_fault_is_named_once_with_its_scene_and_place()
    {
        var root = SceneObject.CreateDetached("Map", active: false);
        var intro = SceneObject.CreateDetached("Intro", active: false);
        intro.SetParent(root, false);
        // Steps count from 0. Those at 1, 2, 3, 4 and 6 are faulty; 0, 5 and 7 are sound and must
        // give no line. Step 7 has no record, which its kind does not need.
        intro.AddComponent<Cinematic>().steps =
        [
            new() { cinematicStep = Step.WAIT, wait = new C_Wait { time = 1 } },
            new() { cinematicStep = Step.NONE },
            new() { cinematicStep = Step.WAIT },
            new() { cinematicStep = Step.SHOW_NPC_DIALOGUE, showNPCDialogue = new C_ShowNPCDialogue() },
            new() { cinematicStep = Step.MOVE_CAMERA, moveCamera = new C_MoveCamera { startingMove = true, moveSpeed = 0 } },
            // Ending a move reads no speed.
            new() { cinematicStep = Step.MOVE_CAMERA, moveCamera = new C_MoveCamera { startingMove = false } },
            new() { cinematicStep = (Step)77 },
            new() { cinematicStep = Step.FORCE_END_CINEMATIC },
        ];
        var walker = SceneObject.CreateDetached("Walker", active: false);
        walker.SetParent(root, false);
        // Only the second setting lacks a path, so the fault is reported with index 1 and its tag.
        walker.AddComponent<Tidehaven.Game.Story.Routine>().routineSettings =
        [
            new RoutineSettings { tag = "morning", routinePaths = [new RoutinePath()] },
            new RoutineSettings { tag = "evening" },
        ];
        Marked("Shop", "Button2", root);
        Marked("Pouch", "Button1", root);
        // Tray repeats the identifier of Shop, which makes 2 objects with 'Button2'. Button1 and
        // Button3 occur once each and are not reported.
        var boot = new[] { Marked("Tray", "Button2"), Marked("Other", "Button3") };

        // The order is compared too: cinematic steps by index, then routines, then identifiers.
        Assert.Equal(
        [
            "Map: cinematic 'Intro': step 1: a step of kind NONE does nothing",
            "Map: cinematic 'Intro': step 2: WAIT without its record",
            "Map: cinematic 'Intro': step 3: SHOW_NPC_DIALOGUE without its record",
            "Map: cinematic 'Intro': step 4: MOVE_CAMERA with the speed 0; a move needs a speed above 0",
            "Map: cinematic 'Intro': step 6: 77 is no step kind",
            "Map: routine of 'Walker': setting 1 ('evening') has no path",
            "Map: the identifier 'Button2' is on 2 objects; only the first to start answers to it",
        ], SceneContentCheck.Check("Map", [root], boot));
        // The boot objects alone hold 'Button2' once, so the clash appears only when they are
        // checked together with the scene.
        Assert.Empty(SceneContentCheck.Check("Boot", boot));
    }

    [BootContentFact]
    public void Every_scene_of_the_content_passes_the_check()
    {
        var library = SceneManager.Open(RepoContent.Root);
        // When a scene has faults, the failed assertion prints them, so the scene and place can be
        // read from the test output.
        Assert.Empty(SceneContentCheck.CheckFolder(library));
    }
}
