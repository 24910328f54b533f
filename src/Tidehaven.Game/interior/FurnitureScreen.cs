using System.Numerics;
using Tidehaven.Engine;
using Tidehaven.Game.Core;
using Tidehaven.Game.Shop;
using Tidehaven.Game.UI;
using Tidehaven.Game.World.Players;

namespace Tidehaven.Game.Interior;

/// <summary>
/// The floating controls of the selected piece of furniture: a frame around it, the rotate control on its left and
/// the remove control on its right, pinned to the piece and following it 1.6 units to either side.
/// </summary>
[ScreenRole(Blocks.None)]
public class FurnitureScreen : ScreenManager<FurnitureScreen>
{
    public const float FollowDistance = 1.6f;

    public UIObject? view;
    public UIObject? rotateButton;
    public UIObject? removeButton;
    public UIObject? paintButton;
    /// <summary>The furniture list rebuilt after a removal.</summary>
    public ItemGenerator? itemsListView;
    /// <summary>The piece selected last; kept after the controls hide.</summary>
    [NonSerialized] public Furniture? f;
    bool following;

    public void show(Furniture piece)
    {
        f = piece;
        showView();
        screen.OrNull()?.SetActive(false);
        screen.OrNull()?.SetActive(true);
        Refresh();
    }

    public void showView()
    {
        if (f is null) return;
        view.OrNull()?.Owner.SetActive(true);
        Pin(view, f.upgradePoint);
        Pin(rotateButton, f.rotatePoint);
        Pin(removeButton, f.removePoint);
        rotateButton.OrNull()?.Owner.SetActive(f.canRotate());
        paintButton.OrNull()?.Owner.SetActive(false);
        following = true;
    }

    void Pin(UIObject? control, SceneObject? point)
    {
        if (control.Exists()) control!.obj = point.OrNull() ?? f!.Owner;
    }

    public void hide() => screen.OrNull()?.SetActive(false);

    public void rotate() => MyShip.Focused()?.rotateObject(f.OrNull());

    public void remove()
    {
        var piece = f.OrNull();
        // The selection goes first, so the piece leaves the maps for good and is not registered again as it deselects.
        if (Core.Game.instance is { } game) game.selected = null;
        piece?.remove();
        itemsListView.OrNull()?.DeleteAllAndRebuild();
        hide();
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        if (IsOpen() && f.Exists()) Refresh();
    }

    // Offsets from the anchors: none at an authored point, else from the piece's box.
    void Refresh()
    {
        if (!f.Exists()) return;
        var box = f!.getBounds();
        var p = f.getPos();
        var c = box.Center;
        if (view.Exists()) view!.offset = f.upgradePoint.Exists() ? Vector3.Zero : new Vector3(c.X, c.Y, box.Max.Z) - p;
        if (rotateButton.Exists()) rotateButton!.offset = f.rotatePoint.Exists() ? Vector3.Zero : new Vector3(box.Min.X, c.Y, c.Z) - p;
        if (removeButton.Exists()) removeButton!.offset = f.removePoint.Exists() ? Vector3.Zero : new Vector3(box.Max.X, c.Y, c.Z) - p;
    }

    protected override void OnLateUpdate()
    {
        if (!following || !(f.Exists() || IsOpen())) return;
        if (!f.Exists() || MainCamera.instance?.mainCam() is not { } cam) return;
        var p = f!.getPos();
        Place(rotateButton, cam.WorldToScreen(p - new Vector3(FollowDistance, 0, 0)));
        Place(removeButton, cam.WorldToScreen(p + new Vector3(FollowDistance, 0, 0)));
    }

    static void Place(UIObject? control, Vector3 at)
    {
        if (control.Exists() && control!.GetComponent<RectTransform>() is { } rect) rect.Position = new Vector2(at.X, at.Y);
    }
}
