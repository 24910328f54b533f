using System.Collections;
using System.Numerics;
using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Core;
using Tidehaven.Game.Core.Behaviours;
using Tidehaven.Game.Interior;
using Tidehaven.Game.Story;
using Tidehaven.Game.UI;
using Tidehaven.Game.World.Players;

namespace Tidehaven.Game.World.Boats;

/// <summary>
/// The sailing boat of the current map. It shows the catalogue's active boat in the view of its heading, is boarded
/// by a tap (through the ENTER_SHIP fade), sails under the joystick on every physics step (speed from the square of
/// the stick's pull, turning slower for heavier boats, leaning and bobbing, throwing wakes and spray), offers the
/// landing button inside a landing area and docks there on landing. It also carries copies of the furniture on the
/// outside decks of the boat's interior, in a normal and a mirrored container.
/// </summary>
public class Ship : Component, IReportState, ITriggerHandler
{
    public const string LandingAreaTag = "LandingArea";

    static Ship? _instance;

    /// <summary>The boat of the map being played: set at creation, else the first active one in the scene.</summary>
    public static Ship? instance
    {
        get => Singleton.Find(ref _instance, includeInactive: false);
        set => _instance = value;
    }

    /// <summary>True: six heading views (indices 4 to 9); false: two (0 and 2).</summary>
    public bool defaultController;
    public Rigidbody? rbody;
    public BoatDirections[] boatDirections = Array.Empty<BoatDirections>();
    /// <summary>Parent of the direction views: child i is the view of direction index i.</summary>
    public SceneObject? pivot;
    public ParticleEmitter?[] particles = Array.Empty<ParticleEmitter?>();
    public ParticleEmitter?[] particlesRenderers = Array.Empty<ParticleEmitter?>();
    public CopyFromReference?[] particlesReferences = Array.Empty<CopyFromReference?>();
    public Swing? swing;
    public WaterTrial? manualEmitTrial;
    /// <summary>The travel vector the joystick asks for; only x and z are used.</summary>
    [NonSerialized] public Vector3 toSpeed;
    /// <summary>The collider a boarding tap hits, enabled while docked.</summary>
    public BoxCollider? touchCollider;
    /// <summary>Solid colliders, active only while sailing: the shore stops them.</summary>
    public SceneObject?[] boatColliderObjects = Array.Empty<SceneObject?>();
    /// <summary>Four trail emitters sized from the boat.</summary>
    public WaterTrial?[] waterTrials = Array.Empty<WaterTrial?>();
    /// <summary>One entry per boat, by its place in the catalogue.</summary>
    public MobileArea[] mobileAreasParent = Array.Empty<MobileArea>();
    /// <summary>The two exterior containers: normal, then mirrored.</summary>
    [NonSerialized] public List<SceneObject> mobileAreas = new();
    /// <summary>Set when another boat was bought while this one sails: the swap waits for the landing.</summary>
    [NonSerialized] public bool swapOnLanding;
    /// <summary>The deck copies placed into the containers.</summary>
    [NonSerialized] public List<SceneObject> instantiatedFurnituresParent = new();
    /// <summary>The boat being shown; null until the first build.</summary>
    [NonSerialized] public ShipSettings? ship;
    [NonSerialized] public int dir;
    [NonSerialized] public int lastDir = -1;
    /// <summary>True until the first exterior-copy build of this boat object has finished.</summary>
    [NonSerialized] public bool firstTimeBuilding = true;
    [NonSerialized] public float[] startParticlesEmission = Array.Empty<float>();
    [NonSerialized] public float[] startParticlesSpeed = Array.Empty<float>();

    Tidehaven.Engine.Routine? building;
    Tidehaven.Engine.Routine? copying;
    bool recordedParticles;

    /// <summary>Whether the boat has been built from the catalogue's active boat.</summary>
    public bool built => ship is not null;

    protected override void OnCreate() => _instance = this;

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    public void Report(IDictionary<string, object?> values)
    {
        var p = Owner.Position;
        values["built"] = built;
        values["sailing"] = IsSailing();
        values["x"] = p.X;
        values["z"] = p.Z;
        values["boat"] = ship?.uniqueName;
        values["view"] = dir;
        values["headingView"] = ViewName(dir);
    }

    /// <summary>Whether the player drives this boat.</summary>
    public bool IsSailing() => Player.instance is { } p && p.driving == this;

    public bool IsFirstTimeBuilding() => firstTimeBuilding;

    public ShipSettings? GetShipSettings() => ship;

    protected override void OnStart() => StartShip();

    /// <summary>The start operation: parks the boat until the load ends, else builds it.</summary>
    public void StartShip()
    {
        if (Global.instance is { isInLoadScreen: true })
        {
            LoadScreenManager.objectToEnable.Add(Owner);
            Owner.SetActive(false);
            return;
        }
        BuildBoat();
    }

    /// <summary>Builds the catalogue's active boat once the catalogue has loaded; nothing while a load runs.</summary>
    public void BuildBoat()
    {
        if (Global.instance is { isInLoadScreen: true }) return;
        Owner.SetActive(true);
        // A boat switch and the end of a load may both ask in one frame: one build is enough.
        building?.Stop();
        building = StartRoutine(WaitToBuild());
    }

    IEnumerator WaitToBuild()
    {
        while (Ships.instance is not { loaded: true } ships || ships.GetActual() is null) yield return null;
        ship = Ships.instance!.GetActual();
        BuildBoat(ship!);
        // The authored spray is recorded once: later builds find it already scaled down to the boat at rest.
        if (!recordedParticles)
        {
            startParticlesEmission = particles.Select(p => p.Exists() ? p!.rateMultiplier : 0f).ToArray();
            startParticlesSpeed = particles.Select(p => p.Exists() ? p!.startSpeed : 0f).ToArray();
            recordedParticles = true;
        }
        ScaleParticles(2f);
        UpdateBoatColliders(true);
        ForceDirUpdate();
    }

    /// <summary>
    /// Sizes the trails for <paramref name="settings"/> and has the edit screen build its interior; the new interior
    /// asks for the exterior copies once its furniture is in.
    /// </summary>
    public void BuildBoat(ShipSettings settings)
    {
        ship = settings;
        SetWaterTrialSize();
        MyShipScreen.instance?.BuildInterior(settings);
    }

    /// <summary>True: docked and tappable; false: sailing, the solid colliders on.</summary>
    public void UpdateBoatColliders(bool state)
    {
        if (touchCollider.Exists()) touchCollider!.Enabled = state;
        foreach (var o in boatColliderObjects) o.OrNull()?.SetActive(!state);
    }

    public void SetWaterTrialSize()
    {
        if (ship is null) return;
        for (int i = 0; i < waterTrials.Length && i < 4; i++)
        {
            if (!waterTrials[i].Exists()) continue;
            waterTrials[i]!.size = i switch { 0 => ship.trail1Size, 3 => ship.trail3Size, _ => ship.trail2Size };
        }
    }

    /// <summary>The heading's Euler angle about the vertical, 0 to 360.</summary>
    public float Heading()
    {
        float y = Owner.EulerAngles.Y % 360f;
        return y < 0 ? y + 360f : y;
    }

    public int GetUpdatedDir() => DirFor(Heading(), defaultController);

    /// <summary>The direction index for heading <paramref name="y"/>.</summary>
    public static int DirFor(float y, bool defaultController)
    {
        if (defaultController)
        {
            if (y >= 45 && y < 135) return 4;
            if (y < 45) return 5;
            if (y > 315) return 6;
            if (y > 225 && y <= 315) return 7;
            if (y > 180 && y <= 225) return 8;
            if (y > 90 && y <= 180) return 9;
            return 0;
        }
        if (y >= 0 && y <= 180) return 0;
        if (y > 180 && y <= 360) return 2;
        return 0;
    }

    /// <summary>What the view of a direction index shows, for the state file.</summary>
    public static string ViewName(int dir) => dir switch
    {
        0 or 4 => "right",
        2 or 7 => "left",
        5 => "away",
        6 => "away-left",
        8 => "toward-left",
        9 => "toward",
        _ => "none",
    };

    // The views that face left are the mirrored ones: their spray swaps layers with the right-facing views'.
    static bool FacesLeft(int dir) => dir is 2 or 6 or 7 or 8;

    /// <summary>Shows the view of <see cref="dir"/> with the current boat's variant; only changed children are touched.</summary>
    public void UpdateBoatTextures()
    {
        if (pivot.Exists())
        {
            int id = ship?.id ?? 0;
            for (int i = 0; i < pivot!.ChildCount; i++)
            {
                var child = pivot.GetChild(i);
                var state = child.GetComponent<ShipState>();
                if (i == dir && !child.ActiveSelf)
                {
                    child.SetActive(true);
                    state?.SetVariant(id, true);
                }
                else if (i != dir && child.ActiveSelf)
                {
                    child.SetActive(false);
                    state?.SetVariant(id, false);
                }
                else if (i == dir) state?.SetVariant(id, true);
            }
        }
        foreach (var r in particlesReferences) r.OrNull()?.UpdateToActiveReferences();
        if (particlesRenderers.Length >= 2 && particlesRenderers[0].Exists() && particlesRenderers[1].Exists())
        {
            if (FacesLeft(dir)) { particlesRenderers[0]!.sortingLayerName = "Shadow"; particlesRenderers[1]!.sortingLayerName = "Objects"; }
            else { particlesRenderers[0]!.sortingLayerName = "Objects"; particlesRenderers[1]!.sortingLayerName = "Shadow"; }
        }
    }

    public void ForceDirUpdate()
    {
        dir = lastDir = GetUpdatedDir();
        UpdateBoatTextures();
    }

    /// <summary>Eases <see cref="toSpeed"/> towards <paramref name="speed"/> by the real frame time times the boat's acceleration.</summary>
    public void Move(Vector3 speed)
    {
        if (ship is null) return;
        float t = Mathx.Clamp01(Engine.Time.UnscaledDeltaTime * ship.acceleration);
        toSpeed += (speed - toSpeed) * t;
    }

    /// <summary>The seat of the current boat in the current view, or null.</summary>
    public SceneObject? GetSit()
    {
        int actual = Ships.instance?.actual ?? 0;
        if (dir < 0 || dir >= boatDirections.Length) return null;
        var seats = boatDirections[dir]?.sit;
        return seats is not null && actual >= 0 && actual < seats.Length ? seats[actual].OrNull() : null;
    }

    /// <summary>Boards the boat through the screen fade, the world locked meanwhile.</summary>
    public void GetInto(SceneObject shipHitReference) =>
        FadeController.instance?.Fade(Types.FadeAction.ENTER_SHIP, shipHitReference, true, Types.PlayerInternalExternal.NONE);

    /// <summary>Lands through the screen fade; the landing button goes at once.</summary>
    public void GetOut()
    {
        FadeController.instance?.Fade(Types.FadeAction.LAND_SHIP, null, true, Types.PlayerInternalExternal.NONE);
        InputJoystick.instance.OrNull()?.DisableLandingButton();
    }

    /// <summary>The landing step at mid-fade: the player steps ashore at the landing place and the boat docks there.</summary>
    public void LandHere()
    {
        var player = Player.instance;
        player?.EndDrive();
        // A boat bought at sea is the one that docks.
        if (swapOnLanding) ShipSettings.Rebuild(this);
        var landing = LandingManager.instance;
        var area = landing?.GetPassingLandingArea();
        if (area.Exists() && area!.playerPoint.Exists()) player?.TeleportPlayer(area.playerPoint);
        if (rbody.Exists())
        {
            rbody!.velocity = Vector3.Zero;
            rbody.angularVelocity = Vector3.Zero;
        }
        toSpeed = Vector3.Zero;
        if (area.Exists()) landing!.SetLandingArea(area!);
        ScaleParticles(2f);
        foreach (var p in particles) p.OrNull()?.Stop();
        ForceDirUpdate();
        UpdateBoatColliders(true);
    }

    Vector3 Velocity => rbody.Exists() ? rbody!.velocity : Vector3.Zero;

    // Spray follows the squared speed: zero at rest.
    void ScaleParticles(float divisor)
    {
        if (ship is null || ship.boatSpeed == 0) return;
        float k = Velocity.LengthSquared() / (divisor * ship.boatSpeed);
        for (int i = 0; i < particles.Length && i < startParticlesEmission.Length; i++)
        {
            if (!particles[i].Exists()) continue;
            particles[i]!.rateMultiplier = startParticlesEmission[i] * k;
            particles[i]!.startSpeed = startParticlesSpeed[i] * k;
        }
    }

    protected override void OnUpdate()
    {
        if (ship is null || !IsSailing()) return;
        dir = GetUpdatedDir();
        if (dir != lastDir)
        {
            lastDir = dir;
            UpdateBoatTextures();
        }
        if (HackButtons.instance?.velocityReferenceText is { } text && text.Exists())
        {
            var speed = InputJoystick.instance.OrNull()?.speed ?? Vector3.Zero;
            text.text = "Vel: " + speed + " | Sqr: " + Velocity.LengthSquared();
        }
    }

    /// <summary>The sailing step: velocity from the wanted travel, capped at the boat's speed; lean, turn and spray.</summary>
    protected override void OnFixedUpdate()
    {
        var v = Vector3.Zero;
        var settings = Ships.instance?.GetActual();
        if (ship is null || settings is null || !IsSailing())
        {
            if (rbody.Exists() && rbody!.velocity.LengthSquared() >= 1e-10f) rbody.velocity = Vector3.Zero;
        }
        else if (rbody.Exists())
        {
            float pull = toSpeed.LengthSquared();
            v = Owner.Forward * pull;
            v.Y = 0;
            if (v.Length() > settings.boatSpeed)
                v = v.Length() > 1e-5f ? Vector3.Normalize(v) * settings.boatSpeed : Vector3.Zero;
            rbody!.velocity = v;

            float k = MathF.Min(v.LengthSquared() / 25f, 1f);
            float y = Heading();
            if (swing.Exists()) swing!.rotationOffset = y <= 180f ? -5f * k : 5f * k;

            if (v.LengthSquared() >= 1e-10f && toSpeed.LengthSquared() >= 1e-10f && settings.boatWeight > 0)
            {
                var look = Rotations.LookRotation(new Vector3(toSpeed.X, 0, toSpeed.Z), Vector3.UnitY);
                Owner.Rotation = Rotations.Slerp(Owner.Rotation, look, Engine.Time.UnscaledDeltaTime * v.Length() / settings.boatWeight);
            }

            float spray = ship.boatSpeed == 0 ? 0 : v.LengthSquared() / (6f * ship.boatSpeed);
            for (int i = 0; i < particles.Length; i++)
            {
                var p = particles[i];
                if (!p.Exists()) continue;
                if (p!.IsStopped) p.Play();
                if (i < startParticlesEmission.Length)
                {
                    p.rateMultiplier = startParticlesEmission[i] * spray;
                    p.startSpeed = startParticlesSpeed[i] * spray;
                }
            }
        }

        // Now and then a ring spreads round a boat at rest or going slowly.
        if (Engine.Time.FrameCount % 50 == 0 && Rand.Value <= 0.5f && v.LengthSquared() < 4f) manualEmitTrial.OrNull()?.Emit();
    }

    // ---- Landing areas ----

    bool AcceptsLandingTrigger(Collider other)
    {
        if (!other.CompareTag(LandingAreaTag) || !IsSailing()) return false;
        if (Global.instance is { lockGame: true }) return false;
        var cinematics = CinematicSystem.instance;
        return cinematics is not { isOnCinematic: true } || cinematics.freePlayer;
    }

    public void OnTriggerEnter(Collider other) => PassLandingArea(other);

    public void OnTriggerStay(Collider other) => PassLandingArea(other);

    // Staying counts as entering, so a button hidden inside the area comes back.
    void PassLandingArea(Collider other)
    {
        if (!AcceptsLandingTrigger(other)) return;
        var joystick = InputJoystick.instance.OrNull();
        if (joystick is not null && joystick.IsLandingButtonShown()) return;
        LandingManager.instance?.SetPassingArea(other.Owner.GetComponentInParent<LandingArea>(includeInactive: true));
        joystick?.ActiveLandingButton(1f);
    }

    public void OnTriggerExit(Collider other)
    {
        if (!AcceptsLandingTrigger(other)) return;
        var joystick = InputJoystick.instance.OrNull();
        if (joystick is null || !joystick.IsLandingButtonShown()) return;
        LandingManager.instance?.SetPassingArea(null);
        joystick.DisableLandingButton();
    }

    // ---- Exterior furniture copies ----

    /// <summary>Rebuilds the copies of the outside decks' furniture in the normal and the mirrored container.</summary>
    public void BuildMobile()
    {
        ship ??= Ships.instance?.GetActual();
        if (ship is null) return;
        mobileAreas.RemoveAll(a => !a.Exists());
        if (mobileAreas.Count == 0 && ship.exterior.Length > 0 && ship.exterior[0].Exists())
        {
            int actual = Ships.instance?.actual ?? 0;
            var anchors = actual >= 0 && actual < mobileAreasParent.Length ? mobileAreasParent[actual] : null;
            foreach (var anchor in new[] { anchors?.mobileNormal, anchors?.mobileInverted })
            {
                var container = SceneObject.Instantiate(ship.exterior[0], anchor.OrNull() ?? Owner);
                container.LocalPosition = Vector3.Zero;
                container.LocalEulerAngles = Vector3.Zero;
                mobileAreas.Add(container);
            }
        }
        foreach (var copy in instantiatedFurnituresParent) EngineObject.Destroy(copy);
        instantiatedFurnituresParent.Clear();
        // The containers end at world scale 1 under whatever scale their anchors have. Dividing by the container's
        // own world scale would undo the previous build's correction on every rebuild.
        foreach (var container in mobileAreas)
        {
            var parentScale = container.Parent?.LossyScale ?? Vector3.One;
            container.LocalScale = new Vector3(Inverse(parentScale.X), Inverse(parentScale.Y), Inverse(parentScale.Z));
        }
        copying?.Stop();
        copying = StartRoutine(WaitCurrentShipBuild());
    }

    static float Inverse(float s) => s == 0 ? 1f : 1f / s;

    IEnumerator WaitCurrentShipBuild()
    {
        while (!(Ships.instance?.currentShip).Exists() || Global.instance is { isInLoadScreen: true }) yield return null;
        var interior = Ships.instance!.currentShip!.GetComponent<MyShip>();
        int k = 0;
        foreach (var deck in interior?.floors ?? Array.Empty<Floor>())
        {
            if (deck is null || !deck.isOutside) continue;
            for (int c = 0; c < mobileAreas.Count; c++)
            {
                var container = mobileAreas[c];
                if (!container.Exists()) continue;
                bool normal = c % 2 == 0;
                if (deck._objects.Exists())
                {
                    var copy = SceneObject.Instantiate(deck._objects!, container);
                    copy.LocalPosition = new Vector3(0, 0, (normal ? -0.145f : 0.145f) * k);
                    copy.LocalEulerAngles = Vector3.Zero;
                    instantiatedFurnituresParent.Add(copy);
                    FlattenCopy(copy, normal);
                }
                container.LocalPosition = normal ? ship!.exteriorOffsetNormal : ship!.exteriorOffsetInverted;
            }
            k++;
        }
        yield return Wait.RealSeconds(0);
        firstTimeBuilding = false;
    }

    // A deck copy is for looking at only: no sorting by depth, no obstacles, records or colliders, and its pieces lie
    // at their deck places turned into the boat's plane.
    static void FlattenCopy(SceneObject copy, bool normal)
    {
        foreach (var child in copy.Children.ToList())
        {
            if (child.Name.Contains("MoveChecker") || child.Name.Contains("Bounds"))
            {
                EngineObject.Destroy(child);
                continue;
            }
            if (child.ChildCount > 0) child.GetChild(0).LocalPosition = Vector3.Zero;
            var p = child.LocalPosition;
            child.LocalPosition = new Vector3(p.X, p.Z / (normal ? 100f : -100f), p.Z);
        }
        foreach (var o in copy.SelfAndDescendants().ToList())
        {
            foreach (var component in o.Components.ToList())
                if (component is VerticalToDepth or NavObstacle or ItemValues or Collider) EngineObject.Destroy(component);
            if (o.Layer != 6) o.Layer = 0;
            o.LocalEulerAngles = Vector3.Zero;
            foreach (var r in o.GetComponents<SpriteRenderer>())
            {
                r.sortingLayerName = "Objects";
                r.sortingOrder = 0;
            }
        }
        foreach (var child in copy.Children)
        {
            if (!child.Exists()) continue;
            var p = child.LocalPosition;
            child.LocalPosition = new Vector3(p.X, p.Z, p.Y);
        }
    }
}
