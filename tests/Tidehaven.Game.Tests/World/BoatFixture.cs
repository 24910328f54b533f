/*
 * Builds a complete small boat scene in its constructor and offers helpers that board, move the
 * boat or run the fade, stepping the world as they go. The catalogue, the boat and the landing
 * places are put together while inactive, so that their fields are filled before they wake. The
 * before callback then sees the finished but sleeping scene, after which the three are switched on
 * in turn and a few frames run. Dispose releases the keys, whose state is static, before it ends
 * the world.
 */
using System.Numerics;
using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Core;
using Tidehaven.Game.Persistence;
using Tidehaven.Game.Tests.Core;
using Tidehaven.Game.Tests.Support;
using Tidehaven.Game.World.Boats;
using Tidehaven.Game.World.Players;

namespace Tidehaven.Game.Tests.World;

/// <summary>
/// A harbour in miniature ("MAP_1"): the fade as the boot scene has it, two boats in the catalogue, the sailing boat
/// with a right and a mirrored left view holding a variant of each boat, the stick with its landing button, and two
/// landing places ("pier", the default port, at x = -6 and "east" at x = 7), each with a dock point per boat. The
/// player stands on foot. Keys written in <c>before</c> are what the catalogue and the landing places load.
/// </summary>
public sealed class BoatFixture : IDisposable
{
    public const float FadeSeconds = 0.5f;

    public readonly GameWorld world = new("MAP_1");
    public readonly SecurePrefs prefs;
    public readonly Global global;
    public readonly FadeController fade;
    public readonly Ships ships;
    public readonly ShipSettings wood;
    public readonly ShipSettings sloop;
    public readonly Player player;
    public readonly Ship ship;
    public readonly Rigidbody body;
    public readonly SceneObject solid;
    /// <summary>
    /// Views and states share an index: 0 is the right view, 2 the mirrored left one. View 1 exists
    /// without a ShipState, so states[1] stays null.
    /// </summary>
    public readonly SceneObject[] views = new SceneObject[3];
    public readonly ShipState[] states = new ShipState[3];
    public readonly InputJoystick joystick;
    public readonly RectTransform circle;
    public readonly LandingManager landing;
    public readonly LandingArea pier;
    public readonly LandingArea east;

    /// <summary>
    /// The callback gets this fixture with its fields already assigned, so it can write prefs or
    /// change a component before anything loads.
    /// </summary>
    public BoatFixture(Action<BoatFixture>? before = null)
    {
        prefs = world.AddSecurePrefs();
        global = world.AddGlobal();
        fade = MakeFade();

        var catalogue = new SceneObject("Ships", world.Managers, active: false);
        ships = catalogue.AddComponent<Ships>();
        // The id must equal the order of these calls, because Boat appends to the list and the
        // variants, seats and anchors below are indexed 0 for WoodBoat and 1 for Sloop.
        wood = Boat(catalogue, "WoodBoat", 0, speed: 3);
        wood.startWith = true;
        sloop = Boat(catalogue, "Sloop", 1, speed: 4);

        player = new SceneObject("Player").AddComponent<Player>();

        // This is the pier's dock point for WoodBoat, inside the pier's trigger, which spans x
        // -7.75 to -4.25 and z -3 to 0. Tests thus begin with the boat in port.
        var boat = new SceneObject("Boat", active: false) { Tag = InputPointClickUI.ShipTag, Position = new Vector3(-6, 0, -1.5f) };
        body = boat.AddComponent<Rigidbody>();
        var touch = boat.AddComponent<BoxCollider>();
        touch.isTrigger = true;
        touch.size = new Vector3(2, 1, 1.4f);
        solid = new SceneObject("Solid", boat, active: false);
        solid.AddComponent<SphereCollider>().radius = 0.5f;
        ship = boat.AddComponent<Ship>();
        ship.rbody = body;
        ship.touchCollider = touch;
        ship.boatColliderObjects = [solid];
        // The quarter turn about X lays the upright sprites flat on the ground plane, so the
        // seats' offset of 0.2 along local Y runs along world Z.
        var pivot = new SceneObject("Pivot", boat) { LocalRotation = Rotations.Euler(90, 0, 0) };
        ship.pivot = pivot;
        ship.swing = pivot.AddComponent<Swing>();
        ship.boatDirections = new BoatDirections[3];
        ship.mobileAreasParent = [new MobileArea(), new MobileArea()];
        for (int i = 0; i < 3; i++)
        {
            views[i] = new SceneObject("View" + i, pivot, active: false);
            ship.boatDirections[i] = new BoatDirections { dir = views[i], sit = new SceneObject?[2] };
            // View 1 keeps its entry in boatDirections, with both seats null, but gets no
            // variants.
            if (i == 1) continue;
            states[i] = views[i].AddComponent<ShipState>();
            states[i].boats = new SceneObject?[2];
            for (int b = 0; b < 2; b++)
            {
                var variant = new SceneObject(b == 0 ? "WoodBoat" : "Sloop", views[i], active: false);
                states[i].boats[b] = variant;
                ship.boatDirections[i].sit[b] = new SceneObject("Seat", variant) { LocalPosition = new Vector3(0, 0.2f, 0) };
                // The right view supplies the normal anchor and the mirrored view the inverted
                // one, so each boat ends with one of both.
                var anchor = new SceneObject(i == 0 ? "MobileNormal" : "MobileInverted", variant);
                if (i == 0) ship.mobileAreasParent[b].mobileNormal = anchor;
                else ship.mobileAreasParent[b].mobileInverted = anchor;
            }
        }
        // The negative X scale mirrors the variants and their seats and anchors with them: a child
        // at local x 1 shows at -1.
        views[2].LocalScale = new Vector3(-1, 1, 1);

        var canvas = new SceneObject("Joystick");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        var stick = new SceneObject("Stick", canvas);
        circle = stick.AddComponent<RectTransform>();
        circle.sizeDelta = new Vector2(144, 144);
        var back = stick.AddComponent<Image>();
        back.Enabled = false;
        joystick = stick.AddComponent<InputJoystick>();
        joystick.radius = 48;
        joystick.backGroundImage = back;
        var knob = new SceneObject("Knob", stick);
        joystick.knob = knob.AddComponent<RectTransform>();
        joystick.knob.sizeDelta = new Vector2(72, 72);
        joystick.knobImg = knob.AddComponent<Image>();
        joystick.knobImg.Enabled = false;
        var button = new SceneObject("LandingButton", canvas, active: false);
        button.AddComponent<RectTransform>();
        joystick.landingButton = button.AddComponent<Button>();

        // The parent stays at the origin, so the x given to Area is both a local and a world
        // coordinate.
        var places = new SceneObject("LandingPlaces", active: false);
        pier = Area(places, "pier", -6, isDefault: true);
        east = Area(places, "east", 7, isDefault: false);
        landing = places.AddComponent<LandingManager>();

        // This has to come before the activations, since waking is when the catalogue and landing
        // places load the keys written here.
        before?.Invoke(this);
        // The catalogue wakes first, then the boat, then the landing places, so each finds the
        // ones before it already active.
        catalogue.SetActive(true);
        boat.SetActive(true);
        places.SetActive(true);
        world.Frames(3);
    }

    /// <summary>
    /// Needs the Ships component on the catalogue object beforehand, as the new boat is added to
    /// its list. The exterior is a detached object, so it exists as a template without standing in
    /// the scene.
    /// </summary>
    static ShipSettings Boat(SceneObject catalogue, string name, int id, float speed)
    {
        var s = new SceneObject(name, catalogue).AddComponent<ShipSettings>();
        s.uniqueName = name;
        s.showName = "boat_" + name.ToLowerInvariant();
        s.id = id;
        s.boatSpeed = speed;
        s.boatZoom = 7;
        s.acceleration = 1.5f;
        s.exterior = [SceneObject.CreateDetached("Exterior")];
        catalogue.GetComponent<Ships>()!.ships.Add(s);
        return s;
    }

    /// <summary>
    /// The object itself stays at the origin, and x goes into the trigger's centre and the points.
    /// For the east place the trigger spans x 5.25 to 8.75 and z -3 to 0, so both dock points lie
    /// inside it and the player's point at z 1.5 lies outside; a boat at x 0 touches neither place.
    /// </summary>
    static LandingArea Area(SceneObject places, string id, float x, bool isDefault)
    {
        // The port faces east along the shore, the other place west.
        float heading = isDefault ? 90 : 270;
        var o = new SceneObject(id, places) { Tag = Ship.LandingAreaTag, Layer = 2 };
        var area = o.AddComponent<LandingArea>();
        area.uniqueID = id;
        area.isDefaultPort = isDefault;
        var trigger = o.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.center = new Vector3(x, 0, -1.5f);
        trigger.size = new Vector3(3.5f, 1, 3);
        area.boatPoints =
        [
            new SceneObject("WoodBoat", o) { Position = new Vector3(x, 0, -1.5f), Rotation = Rotations.Euler(0, heading, 0) },
            new SceneObject("Sloop", o) { Position = new Vector3(x, 0, -1.7f), Rotation = Rotations.Euler(0, heading, 0) },
        ];
        area.playerPoint = new SceneObject("PlayerPoint", o) { Position = new Vector3(x, 0, 1.5f) };
        return area;
    }

    /// <summary>
    /// The holder is inactive until the animator and image are set. Unscaled time lets the fade go
    /// on while the game's time scale is 0, and the image starts fully transparent.
    /// </summary>
    FadeController MakeFade()
    {
        var holder = new SceneObject("Fade", world.Managers, active: false);
        holder.AddComponent<Canvas>();
        var animator = holder.AddComponent<Animator>();
        animator.controller = FadeFixture.Controller();
        animator.updateMode = AnimatorUpdateMode.UnscaledTime;
        holder.AddComponent<EventUtil>();
        var f = holder.AddComponent<FadeController>();
        f.animator = animator;
        var image = new SceneObject("Image", holder).AddComponent<Image>();
        image.color = Color.Black.WithAlpha(0);
        f.spr = image;
        holder.SetActive(true);
        return f;
    }

    /// <summary>Runs frames until the fade's pending action has run and it has cleared.</summary>
    public void RunFade() => world.Frames(70);

    /// <summary>Boards through the fade.</summary>
    public void Board()
    {
        // GetInto only begins the boarding; its effect waits for the fade, so a test that calls it
        // directly must run the frames itself.
        ship.GetInto(ship.Owner);
        RunFade();
    }

    /// <summary>Puts the boat at <paramref name="position"/> and runs a few physics steps so its triggers see where it is.</summary>
    public void PlaceBoat(Vector3 position)
    {
        ship.Owner.Position = position;
        world.Frames(3);
    }

    /// <summary>
    /// Lets a test name a touch relative to the stick's circle, whatever its place on the screen.
    /// </summary>
    public Vector2 StickScreen(Vector2 local) => circle.LocalToScreen(local);

    public void Dispose()
    {
        // Input is static and outlives this world, so a key still held here would steer the boat
        // of the next test. Advance then moves the input on past these releases.
        foreach (var k in new[] { Key.W, Key.A, Key.S, Key.D, Key.Up, Key.Down, Key.Left, Key.Right }) Input.SetKey(k, false);
        Input.Advance();
        world.Dispose();
    }
}
