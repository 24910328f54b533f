using Tidehaven.Engine;

namespace Tidehaven.Game.UI;

/// <summary>Keeps one screen element on another, or on a second one while the first is hidden.</summary>
public class UIFollowUI : Component
{
    public RectTransform? thisRect;
    public RectTransform? rect;
    public bool followAnotherIfDisable;
    public RectTransform? rect2;

    protected override void OnLateUpdate()
    {
        var followed = followAnotherIfDisable && !(rect.Exists() && rect!.Owner.ActiveInHierarchy) ? rect2 : rect;
        if (!thisRect.Exists() || !followed.Exists()) return;
        var p = followed!.Position;
        if (thisRect!.Position != p) thisRect.Position = p;
    }
}
