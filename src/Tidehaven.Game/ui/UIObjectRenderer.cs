using Tidehaven.Engine;
using Tidehaven.Game.Core;
using Tidehaven.Game.World.Players;

namespace Tidehaven.Game.UI;

/// <summary>
/// The world anchor of a <see cref="UIObject"/>: follows the object the element is pinned to and shows or hides
/// the element as the point comes into or leaves the camera's view. Out of view it checks once every 20 frames.
/// </summary>
public class UIObjectRenderer : Component
{
    public const int HiddenCheckFrames = 20;

    [NonSerialized] public UIObject? uiobject;
    [NonSerialized] public bool visible;
    [NonSerialized] public int wf = -1;

    protected override void OnStart()
    {
        if (uiobject.Exists() && !uiobject!.alwaysVisible) uiobject.Owner.SetActive(false);
        Place();
        Check();
    }

    protected override void OnUpdate()
    {
        // The element is gone: so is its anchor.
        if (!uiobject.Exists())
        {
            Destroy(Owner);
            return;
        }
        if (!visible && !Core.Game.waitFrames(ref wf, HiddenCheckFrames)) return;
        Place();
        Check();
    }

    void Check()
    {
        if (!uiobject.Exists()) return;
        bool inView = InView();
        if (inView == visible) return;
        visible = inView;
        if (!uiobject!.alwaysVisible) uiobject.Owner.SetActive(inView);
        if (inView) uiobject.OnShow();
        else uiobject.OnHide();
    }

    /// <summary>Puts the anchor on the followed object plus the element's offset (a broken offset counts as none).</summary>
    public void Place()
    {
        if (!uiobject.Exists()) return;
        var ui = uiobject!;
        if (float.IsNaN(ui.offset.X)) ui.offset = System.Numerics.Vector3.Zero;
        Owner.Position = ui.obj.Exists() ? ui.obj!.Position + ui.offset : ui.offset;
    }

    bool InView()
    {
        var cam = uiobject!.camera.Exists() ? uiobject.camera : MainCamera.instance?.camera;
        if (!cam.Exists()) return false;
        var v = cam!.WorldToViewport(Owner.Position);
        return v.X >= 0 && v.X <= 1 && v.Y >= 0 && v.Y <= 1;
    }
}
