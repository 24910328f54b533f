using System.Numerics;
using Tidehaven.Engine;
using Tidehaven.Game.Core;
using Tidehaven.Game.World.Players;

namespace Tidehaven.Game.UI;

/// <summary>
/// A screen element pinned every frame to the screen point of a world object, optionally scaled with the
/// camera's zoom and kept inside (or moved out of) a limiting box; shown only while its anchor is in view.
/// </summary>
public class UIObject : Component
{
    /// <summary>Where an element that left its limits with <see cref="clipOutside"/> set is put: off every screen.</summary>
    public static readonly Vector3 Away = new(999, 999, 999);

    public SceneObject? obj;
    public int layer;
    public RectTransform? limits;
    public bool clipOutside;
    public bool alwaysVisible;
    /// <summary>Above 0: the element's scale is this over the camera's orthographic size.</summary>
    public float scale;
    public Vector3 offset;
    public Vector3 UI_Offset;
    public SceneObject? parent;
    public Camera? camera;
    [NonSerialized] public RectTransform? rectTransform;
    [NonSerialized] public Vector3 size;
    public bool hasObj;
    [NonSerialized] public bool hasLimits;
    [NonSerialized] public UIObjectRenderer? ur;

    /// <summary>Called when the anchor comes into view; a hook for derived elements.</summary>
    public virtual void OnShow() { }

    /// <summary>Called when the anchor leaves the view.</summary>
    public virtual void OnHide() { }

    protected override void OnLateUpdate() => Step();

    protected virtual void Step()
    {
        if (!ur.Exists())
        {
            ur = new SceneObject(Owner.Name + " anchor").AddComponent<UIObjectRenderer>();
            ur.uiobject = this;
            ur.Place();
        }
        if (!camera.Exists())
        {
            camera = MainCamera.instance?.camera;
            rectTransform = GetComponent<RectTransform>();
            hasLimits = limits.Exists();
        }
        if (!camera.Exists()) return;
        var cam = camera!;
        size = new Vector3(cam.PixelWidth, cam.PixelHeight, 1);
        var v = cam.WorldToViewport(ur!.Owner.Position);
        var at = new Vector3(UI_Offset.X + v.X * size.X, UI_Offset.Y + v.Y * size.Y, UI_Offset.Z + v.Z);
        SetPosition(at);
        if (scale > 0 && cam.orthographicSize != 0)
        {
            var s = new Vector3(scale / cam.orthographicSize);
            if (Owner.LocalScale != s) Owner.LocalScale = s;
        }
        if (hasLimits && rectTransform.Exists() && limits.Exists()) KeepInside(at);
    }

    void SetPosition(Vector3 at)
    {
        if (rectTransform.Exists())
        {
            var p = new Vector2(at.X, at.Y);
            if (rectTransform!.Position != p) rectTransform.Position = p;
        }
        else Owner.Position = at;
    }

    void KeepInside(Vector3 at)
    {
        var element = Core.Game.getRectSize(rectTransform!);
        var box = Core.Game.getRectSize(limits!);
        var centre = new Vector3(element.Center.X, element.Center.Y, box.Center.Z);
        if (box.Contains(centre) || !clipOutside)
        {
            float dx = MathF.Max(0, element.Max.X - box.Max.X) + MathF.Min(0, element.Min.X - box.Min.X);
            float dy = MathF.Max(0, element.Max.Y - box.Max.Y) + MathF.Min(0, element.Min.Y - box.Min.Y);
            if (dx != 0 || dy != 0) SetPosition(new Vector3(at.X - dx, at.Y - dy, at.Z));
        }
        else SetPosition(Away);
    }
}
