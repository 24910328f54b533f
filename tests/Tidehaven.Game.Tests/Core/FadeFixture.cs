/*
 * Assembles by hand the objects a fade acts on and exposes them as fields for the tests to read
 * and change. The constructor wires the fade's own object while it is inactive, switches it on,
 * adds the player, boat, editor, port, camera and quest log, then runs one frame so that a test
 * begins with a started world. Controller builds the two clips that tie the picture to the logic:
 * they drive the image's alpha, and the first one's event triggers the action. Disposing the
 * fixture disposes the world.
 */
using System.Numerics;
using Tidehaven.Engine;
using Tidehaven.Game.Core;
using Tidehaven.Game.Island;
using Tidehaven.Game.Story;
using Tidehaven.Game.Tests.Support;
using Tidehaven.Game.World.Boats;
using Tidehaven.Game.World.Players;

namespace Tidehaven.Game.Tests.Core;

/// <summary>
/// The fade as the boot scene has it (a canvas image whose alpha two clips drive, the mid-fade event raised on the
/// animator's object) and the world it acts on: the player, the boat, the island editor, a port and the camera.
/// </summary>
public sealed class FadeFixture : IDisposable
{
    /// <summary>
    /// Length of both clips and the time of the mid-fade event: 30 frames at 60 a second. The
    /// tests' frame counts rest on it, so a longer fade needs larger counts there.
    /// </summary>
    public const float FadeSeconds = 0.5f;

    // On the island, where its edit mode opens.
    public readonly GameWorld world = new(scene: "MyIsland");
    public readonly Global global;
    public readonly FadeController fade;
    public readonly Image image;
    public readonly Player player;
    public readonly Ship ship;
    public readonly EditMapManager editor;
    public readonly SceneObject port;
    public readonly MainCamera camera;
    public readonly QuestLogManager quests;

    public FadeFixture()
    {
        global = world.AddGlobal();
        // Stays inactive until the animator, its controller and the image are assigned, so the
        // components don't become active half wired.
        var holder = new SceneObject("Fade", world.Managers, active: false);
        holder.AddComponent<Canvas>();
        var animator = holder.AddComponent<Animator>();
        animator.controller = Controller();
        animator.updateMode = AnimatorUpdateMode.UnscaledTime;
        // The clip's event is raised on the animator's object, so what answers it has to sit on
        // this same holder.
        holder.AddComponent<EventUtil>();
        fade = holder.AddComponent<FadeController>();
        fade.animator = animator;
        // The object's name must match the path in the clip tracks, or the animation would not
        // reach this image.
        image = new SceneObject("Image", holder).AddComponent<Image>();
        image.color = Color.Black.WithAlpha(0);
        fade.spr = image;
        holder.SetActive(true);

        player = new SceneObject("Player").AddComponent<Player>();
        ship = new SceneObject("Boat").AddComponent<Ship>();
        var editorObject = new SceneObject("Editor");
        editor = editorObject.AddComponent<EditMapManager>();
        editor.screen = new SceneObject("EditScreen", editorObject, active: false);
        var landing = new SceneObject("Landing").AddComponent<LandingManager>();
        var area = new SceneObject("Port", landing.Owner).AddComponent<LandingArea>();
        // The tests expect the player at this port's point, (7, -3) in X and Z, on entering or
        // leaving the island editor.
        area.isDefaultPort = true;
        port = new SceneObject("PlayerPoint", area.Owner) { Position = new Vector3(7, 0, -3) };
        area.playerPoint = port;
        landing.landingAreas.Add(area);
        var cameraObject = new SceneObject("Main Camera");
        cameraObject.AddComponent<Camera>().orthographicSize = 5f;
        camera = cameraObject.AddComponent<MainCamera>();
        // Neither this size nor the camera's 5 equals the editor's 8, so a test that expects 8
        // sees a real change.
        camera.newOrthographicSize = 4f;
        var questObject = new SceneObject("Quests");
        quests = questObject.AddComponent<QuestLogManager>();
        quests.screen = new SceneObject("QuestScreen", questObject, active: false);
        world.Frame();
    }

    /// <summary>The fade's two clips, the first raising the pending action at its end.</summary>
    internal static AnimatorController Controller()
    {
        static AnimationClip Clip(string id, float from, float to, bool raise)
        {
            var clip = new AnimationClip
            {
                Id = id,
                length = FadeSeconds,
                tracks =
                {
                    new AnimationTrack
                    {
                        path = "Image", component = "Image", property = "color.a",
                        keys = { new AnimationKey { time = 0, value = from }, new AnimationKey { time = FadeSeconds, value = to } },
                    },
                },
            };
            // Set at the very end of the clip, when alpha has reached 1, so the action happens
            // behind a fully covered screen. Only the fade-in gets it.
            if (raise) clip.events.Add(new AnimationEvent { time = FadeSeconds, function = "TriggerFadeAction" });
            // The clip is built in code, so its load step is called by hand, after the tracks and
            // events are filled in.
            clip.OnLoaded();
            return clip;
        }
        var controller = new AnimatorController
        {
            Id = "fade",
            layers =
            {
                new AnimatorLayer
                {
                    // The controller starts in the state whose clip has no event, so setting up
                    // the fixture raises no mid-fade action.
                    defaultState = "FadeOut",
                    states =
                    {
                        new AnimatorState { name = "FadeIn", clip = Clip("fade-in", 0, 1, true) },
                        new AnimatorState { name = "FadeOut", clip = Clip("fade-out", 1, 0, false) },
                    },
                },
            },
        };
        controller.OnLoaded();
        return controller;
    }

    public Animator Animator => fade.animator!;
    public float Alpha => image.color.A;

    public void Dispose() => world.Dispose();
}
