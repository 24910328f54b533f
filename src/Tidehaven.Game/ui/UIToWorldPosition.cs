using Tidehaven.Engine;

namespace Tidehaven.Game.UI;

/// <summary>Keeps a screen element on the main camera's screen point of a world object, and ends with that object.</summary>
public class UIToWorldPosition : Component
{
    public SceneObject? reference;

    RectTransform? rect;

    protected override void OnUpdate()
    {
        if (!reference.Exists())
        {
            Destroy(Owner);
            return;
        }
        if (Camera.Main is not { } cam) return;
        var p = cam.WorldToScreen(reference!.Position);
        rect ??= GetComponent<RectTransform>();
        if (rect.Exists())
        {
            var point = new System.Numerics.Vector2(p.X, p.Y);
            if (rect!.Position != point) rect.Position = point;
        }
        else Owner.Position = p;
    }
}
