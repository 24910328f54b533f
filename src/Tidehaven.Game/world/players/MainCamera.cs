using System.Numerics;
using Tidehaven.Engine;
using Tidehaven.Game.Core;
using Tidehaven.Game.Interior;
using Tidehaven.Game.Island;
using Tidehaven.Game.World.Boats;

namespace Tidehaven.Game.World.Players;

/// <summary>
/// The top-down map camera. After every frame's updates it stands over the player (or the boat being driven),
/// eases its zoom towards <see cref="newOrthographicSize"/> and keeps the view inside the current bounds area,
/// shrinking the zoom when the area is smaller than the view. The edit screens pan and zoom it by drag and scroll.
/// </summary>
public class MainCamera : Component, IReportState
{
    static MainCamera? _instance;

    public static MainCamera? instance => Singleton.Find(ref _instance, includeInactive: true);

    /// <summary>Zoom limits of pinching, scrolling and <see cref="setSize"/>.</summary>
    public float minSize = 10f;
    public float maxSize = 100f;
    /// <summary>Zoom change per unit of scroll.</summary>
    public float scrollFactor = 0.25f;
    /// <summary>The wheel on the map view: zoom change per wheel step and its limits there.</summary>
    public float wheelStep = 1f;
    public float wheelMinSize = 3f;
    public float wheelMaxSize = 16f;
    public Camera? camera;
    /// <summary>What the camera shows on the map.</summary>
    public int normalMask = ~0;
    /// <summary>What it shows while an interior or the world map is open.</summary>
    public int myShipMask;
    /// <summary>While set nothing moves the camera; the zoom still eases and the bounds still scale it.</summary>
    public bool lockCamera;
    /// <summary>The zoom the camera eases towards.</summary>
    public float newOrthographicSize = 8f;
    /// <summary>Registered bounds areas; the first active one limits the view.</summary>
    [NonSerialized] public List<SpriteRenderer> allBounds = new();
    [NonSerialized] public Vector3 startPos;
    [NonSerialized] public Camera? mainCamera;
    [NonSerialized] public float touchDistance;
    [NonSerialized] public float startTouchSize;
    [NonSerialized] public bool dualTouch;
    /// <summary>The zoom the player had when the island editor opened, put back when it closes; 0 while none is kept.</summary>
    [NonSerialized] public float zoomBeforeEdit;

    /// <summary>Height the camera keeps above the map.</summary>
    public const float Height = 100f;

    protected override void OnCreate()
    {
        _instance = this;
        camera ??= GetComponent<Camera>();
        startPos = Owner.Position;
        mainCamera = camera ?? Camera.Main;
    }

    public void Report(IDictionary<string, object?> values)
    {
        values["zoom"] = MainCam()?.orthographicSize ?? 0f;
        values["x"] = Owner.Position.X;
        values["z"] = Owner.Position.Z;
    }

    Camera? MainCam() => mainCamera.OrNull() ?? Camera.Main;

    public Camera? mainCam() => MainCam();

    protected override void OnUpdate()
    {
        // The desktop wheel zooms the map view; on the edit screens it scrolls as a pinch would.
        float wheel = Input.ScrollDelta;
        if (wheel == 0 || UiSystem.IsPointerOverUi()) return;
        if (FollowsPlayer()) newOrthographicSize = Math.Clamp(newOrthographicSize - wheelStep * wheel, wheelMinSize, wheelMaxSize);
        else scroll(new Vector2(0, wheel));
    }

    /// <summary>Whether the camera follows the player: there is one, and no edit screen moves the camera itself.</summary>
    internal static bool FollowsPlayer() => !ScreenRoster.Blocked(Blocks.CameraFollow) && Player.instance is not null;

    protected override void OnLateUpdate()
    {
        if (Global.instance is { isInLoadScreen: true }) return;
        if (!FollowsPlayer())
        {
            limitCheck();
            return;
        }
        var player = Player.instance!;
        if (!lockCamera)
        {
            var t = player.driving is { } boat ? boat.Owner.Position : (player.cameraPoint.OrNull() ?? player.Owner).Position;
            Owner.Position = new Vector3(t.X, Height, t.Z + 1f);
        }
        if (camera is not null)
        {
            float c = Math.Clamp(4f * Engine.Time.FixedDeltaTime, 0f, 1f);
            camera.orthographicSize += (newOrthographicSize - camera.orthographicSize) * c;
        }
        limitCheck();
    }

    public void focusPlayer(bool force)
    {
        if (!force && lockCamera) return;
        if (Player.instance is not { } player) return;
        var p = (player.cameraPoint.OrNull() ?? player.Owner).Position;
        Owner.Position = new Vector3(p.X, Height, p.Z);
    }

    public void FocusTarget(SceneObject target)
    {
        if (!lockCamera) focus(target.Position);
    }

    public void focus(Vector3 p)
    {
        if (!lockCamera) Owner.Position = new Vector3(p.X, Height, p.Z);
    }

    public void zeroPos(Vector3 pos)
    {
        if (lockCamera) return;
        Owner.Position = pos.LengthSquared() < 1e-10f ? startPos : new Vector3(pos.X, startPos.Y, startPos.Z);
    }

    /// <summary>One-finger pan, or a pinch while two fingers touch.</summary>
    public void drag(Vector2 dir)
    {
        var cam = MainCam();
        if (cam is null) return;
        if (Input.TouchCount == 2)
        {
            // One pointer is all the engine has; a second finger never arrives on the desktop, where the
            // right-drag scrolls instead.
            return;
        }
        dualTouch = false;
        var a = cam.ScreenToWorld(Vector3.Zero);
        var b = cam.ScreenToWorld(new Vector3(dir.X, dir.Y, 0));
        if (!lockCamera) Owner.Position -= b - a;
    }

    /// <summary>A pinch step: the zoom follows the change of distance between the two touches.</summary>
    public void pinch(float distance)
    {
        var cam = MainCam();
        if (cam is null || distance <= 0) return;
        if (!dualTouch)
        {
            touchDistance = distance;
            startTouchSize = cam.orthographicSize;
            dualTouch = true;
            return;
        }
        cam.orthographicSize = Limit(startTouchSize / (distance / touchDistance), startTouchSize);
    }

    public void scroll(Vector2 scroll)
    {
        if (MainCam() is { } cam) cam.orthographicSize = Limit(cam.orthographicSize - scrollFactor * scroll.Y, cam.orthographicSize);
    }

    // The screens open at zooms of their own (the island editor at 8, the plot at 4), some past the limits: a zoom
    // step from there never jumps to the limit, it only stops going further out of them.
    float Limit(float size, float from) => Math.Clamp(size, MathF.Min(minSize, from), MathF.Max(maxSize, from));

    /// <summary>The island editor's view: <paramref name="size"/> at once, keeping <paramref name="playerZoom"/> for <see cref="LeaveEditZoom"/>.</summary>
    public void EnterEditZoom(float size, float playerZoom)
    {
        zoomBeforeEdit = playerZoom;
        if (camera is { } cam) cam.orthographicSize = size;
        newOrthographicSize = size;
    }

    /// <summary>Back to the zoom kept when the editor opened (the fade hides the change).</summary>
    public void LeaveEditZoom()
    {
        if (zoomBeforeEdit <= 0) return;
        if (camera is { } cam) cam.orthographicSize = zoomBeforeEdit;
        newOrthographicSize = zoomBeforeEdit;
        zoomBeforeEdit = 0;
    }

    public void setSize(float size)
    {
        if (MainCam() is { } cam) cam.orthographicSize = Math.Clamp(size, minSize, maxSize);
    }

    public SpriteRenderer? GetBounds()
    {
        foreach (var b in allBounds)
            if (b.Exists() && b.Owner.ActiveInHierarchy) return b;
        return null;
    }

    /// <summary>Keeps the view inside the current bounds area, grown by 10 on each side.</summary>
    public void limitCheck()
    {
        var b = GetBounds();
        var cam = MainCam();
        if (b is null || cam is null) return;
        var player = Player.instance;
        // Sailing is always outdoors, whatever side the player last stood on.
        bool outside = player?.externalInternal == Types.PlayerInternalExternal.EXTERNAL || player?.driving is not null;
        bool insideEditing = player?.externalInternal == Types.PlayerInternalExternal.INTERNAL
            && ScreenRoster.Blocked(Blocks.IndoorBounds);
        if (!outside && !insideEditing) return;

        var box = b.WorldBounds;
        if (box.Size.X < 0 || box.Size.Z < 0) box = new Bounds(Vector3.Zero, Vector3.Zero);
        box.Extents += new Vector3(10, 10, 10);

        var pos = Owner.Position;
        float d = box.Center.Z - pos.Z;
        float w = MathF.Abs(cam.ViewportToWorld(new Vector3(0, 0, d)).X - cam.ViewportToWorld(new Vector3(1, 0, d)).X);
        float h = MathF.Abs(cam.ViewportToWorld(new Vector3(0, 0, d)).Z - cam.ViewportToWorld(new Vector3(0, 1, d)).Z);

        float f;
        float fx = 1f;
        if (w > box.Size.X)
        {
            if (!lockCamera) pos.X = box.Center.X;
            fx = MathF.Min(box.Size.X / w, 1f);
        }
        else
        {
            float half = w / 2;
            if (pos.X - half < box.Min.X && !lockCamera) pos.X = box.Min.X + half;
            if (pos.X + half > box.Max.X && !lockCamera) pos.X = box.Max.X - half;
        }
        if (h > box.Size.Z)
        {
            if (!lockCamera) pos.Z = box.Center.Z;
            f = MathF.Min(fx, box.Size.Z / h);
        }
        else
        {
            float half = h / 2;
            if (pos.Z - half < box.Min.Z && !lockCamera) pos.Z = box.Min.Z + half;
            if (pos.Z + half > box.Max.Z && !lockCamera) pos.Z = box.Max.Z - half;
            f = fx;
        }
        Owner.Position = pos;
        if (!lockCamera && player?.driving is { } boat) KeepClearOfStick(cam, boat.Owner.Position);
        cam.orthographicSize *= f;
    }

    /// <summary>Margin, in screen pixels, the boat keeps from the on-screen stick.</summary>
    public const float StickMargin = 24f;

    /// <summary>
    /// At a map's edge the bounds stop the camera and the boat can run under the stick at the bottom left: the view
    /// then moves on past the bounds as far as keeps the boat clear of it, the shorter way (up or right of it).
    /// </summary>
    void KeepClearOfStick(Camera cam, Vector3 boat)
    {
        if (InputJoystick.instance is not { } stick || !stick.IsShown()) return;
        if (stick.Owner.GetComponent<RectTransform>() is not { } rt) return;
        var area = rt.ScreenRect;
        var at = cam.WorldToScreen(boat);
        float right = area.XMax + StickMargin - at.X, up = area.YMax + StickMargin - at.Y;
        if (at.X < area.XMin - StickMargin || at.Y < area.YMin - StickMargin || right <= 0 || up <= 0) return;
        var one = cam.WorldToScreen(boat + Vector3.UnitX);
        float pixelsPerUnit = MathF.Abs(one.X - at.X);
        if (pixelsPerUnit <= 0) return;
        var pos = Owner.Position;
        if (right <= up) pos.X -= right / pixelsPerUnit;
        else pos.Z -= up / pixelsPerUnit;
        Owner.Position = pos;
    }
}
