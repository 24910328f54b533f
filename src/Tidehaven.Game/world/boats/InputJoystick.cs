using System.Numerics;
using Tidehaven.Engine;
using Tidehaven.Game.Fishing;
using Tidehaven.Game.World.Players;

namespace Tidehaven.Game.World.Boats;

using Fishing = Tidehaven.Game.Fishing.Fishing;

/// <summary>
/// The on-screen stick that steers the boat: a knob dragged inside a circle around its rest place gives a unit
/// direction (<see cref="speed"/>), and every physics step eases the boat's wanted velocity towards that direction
/// times the boat's speed. On the desktop the arrow keys and WASD steer the same way while no drag runs. It also holds
/// the landing button the boat shows at a landing place.
/// Positions are in the circle's own units (its pivot at the centre), so the stick keeps its feel at any window size.
/// </summary>
public class InputJoystick : Component, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public static InputJoystick? instance;

    /// <summary>The knob's transform, a child of the circle.</summary>
    public RectTransform? knob;
    /// <summary>Speed factor for a drag that outlasts a drive.</summary>
    public float factor = 1f;
    /// <summary>The boat's target speed: its <c>boatSpeed</c> while driving, 0 otherwise.</summary>
    public float boatFactor;
    public Image? knobImg;
    public Image? backGroundImage;
    public Button? landingButton;
    public Animator? landingButtonAnim;
    /// <summary>The largest distance of the knob from its rest place, in the circle's units.</summary>
    public float radius = 60f;
    [NonSerialized] public Vector3 startPos;
    /// <summary>The stick's output: a unit direction in the screen plane (x right, y up), z 0; zero when released.</summary>
    [NonSerialized] public Vector3 speed;
    [NonSerialized] public Vector3 point;
    [NonSerialized] public Vector3 pointRelatedToPivot;
    [NonSerialized] public bool isDrag;

    protected override void OnCreate() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void OnStart()
    {
        if (knob.Exists()) startPos = new Vector3(knob!.anchoredPosition, 0);
    }

    public Vector3 GetSpeed() => speed;

    public void ActiveJoystick() => SetImages(true);

    public void DisableJoystick() => SetImages(false);

    void SetImages(bool on)
    {
        if (knobImg.Exists()) knobImg!.Enabled = on;
        if (backGroundImage.Exists()) backGroundImage!.Enabled = on;
    }

    /// <summary>Shows the landing button, its "Active" animation from <paramref name="time"/> (1: already at its end).</summary>
    public void ActiveLandingButton(float time)
    {
        if (!landingButton.Exists()) return;
        landingButton!.Owner.SetActive(true);
        landingButtonAnim.OrNull()?.Play("Active", 0, time);
    }

    public void DisableLandingButton()
    {
        if (!landingButton.Exists()) return;
        landingButton!.Owner.SetActive(false);
        landingButtonAnim.OrNull()?.Play("Disable", 0, 0f);
    }

    /// <summary>Whether the stick is on screen (its images are on while the player sails).</summary>
    public bool IsShown() => Owner.ActiveInHierarchy && backGroundImage.Exists() && backGroundImage!.Enabled;

    public bool IsLandingButtonShown() => landingButton.Exists() && landingButton!.Owner.ActiveInHierarchy;

    /// <summary>The landing button's click: the player gets off the boat.</summary>
    public void Land() => Ship.instance.OrNull()?.GetOut();

    static bool Driving() => Player.instance is { driving: not null };

    static bool Casting() => Fishing.instance is { isFishing: true };

    public void OnPointerDown(PointerEventData data)
    {
        if (Driving() && !Casting()) OnBeginDrag(data);
    }

    public void OnBeginDrag(PointerEventData data)
    {
        if (!Driving() || Casting()) return;
        isDrag = true;
        OnDrag(data);
    }

    public void OnDrag(PointerEventData data) => DragTo(data.Position);

    /// <summary>One drag step with the pointer at <paramref name="screen"/> (pixels).</summary>
    public void DragTo(Vector2 screen)
    {
        if (!Driving() || Casting() || !knob.Exists())
        {
            Release();
            return;
        }
        var circle = knob!.ParentRect;
        Vector2 local = screen;
        if (circle is not null && !circle.ScreenPointToLocal(screen, out local)) local = Vector2.Zero;
        point = new Vector3(local, 0);
        pointRelatedToPivot = startPos - point;
        if (pointRelatedToPivot.LengthSquared() > radius * radius)
        {
            float length = pointRelatedToPivot.Length();
            var unit = length > 1e-5f ? pointRelatedToPivot / length : Vector3.Zero;
            point = startPos - unit * radius;
        }
        knob.anchoredPosition = new Vector2(point.X, point.Y);
        var offset = knob.anchoredPosition;
        speed = offset.Length() > 1e-5f ? new Vector3(Vector2.Normalize(offset), 0) : Vector3.Zero;
    }

    public void OnEndDrag(PointerEventData data) => Release();

    public void OnPointerUp(PointerEventData data) => Release();

    void Release()
    {
        if (knob.Exists()) knob!.anchoredPosition = Vector2.Zero;
        speed = Vector3.Zero;
        isDrag = false;
    }

    /// <summary>The arrow keys and WASD as a direction, or zero when none is held.</summary>
    public static Vector3 KeyDirection()
    {
        float x = 0, y = 0;
        if (Input.GetKey(Key.Right) || Input.GetKey(Key.D)) x += 1;
        if (Input.GetKey(Key.Left) || Input.GetKey(Key.A)) x -= 1;
        if (Input.GetKey(Key.Up) || Input.GetKey(Key.W)) y += 1;
        if (Input.GetKey(Key.Down) || Input.GetKey(Key.S)) y -= 1;
        var d = new Vector3(x, y, 0);
        return d.LengthSquared() > 0 ? Vector3.Normalize(d) : Vector3.Zero;
    }

    protected override void OnFixedUpdate()
    {
        var player = Player.instance;
        if (player is null) return;
        if (player.driving is { } boat)
        {
            // The keys steer as a full pull of the stick would, while the stick itself is left alone.
            var direction = !isDrag && !Casting() && KeyDirection() is { } keys && keys != Vector3.Zero ? keys : speed;
            float c = Mathx.Clamp01(Engine.Time.UnscaledDeltaTime * (boat.ship?.acceleration ?? 1f));
            var target = new Vector3(direction.X * boatFactor, 0, direction.Y * boatFactor);
            boat.toSpeed += (target - boat.toSpeed) * c;
        }
        else if (isDrag) player.Move(new Vector3(speed.X * factor, 0, speed.Y * factor));
    }
}
