using System.Numerics;

namespace Tidehaven.Engine;

/// <summary>
/// Keeps a UI element on the main camera's screen point of a world object, after every frame's updates, and
/// destroys the element's object once the target is gone.
/// </summary>
public sealed class FollowWorldObject : Component
{
    public SceneObject? target;
    /// <summary>Added to the target's world position before it is projected.</summary>
    public Vector3 worldOffset;
    /// <summary>Added on the screen, in canvas units.</summary>
    public Vector2 screenOffset;

    protected override void OnCreate()
    {
        if (GetComponent<RectTransform>() is null) Owner.AddComponent<RectTransform>();
    }

    protected override void OnLateUpdate() => Follow();

    /// <summary>Places the element now; destroys it when the target no longer exists.</summary>
    public void Follow()
    {
        if (!target.Exists())
        {
            EngineObject.Destroy(Owner);
            return;
        }
        if (Camera.Main is not { } cam || GetComponent<RectTransform>() is not { } rt) return;
        var s = cam.WorldToScreen(target!.Position + worldOffset);
        float scale = rt.ParentRect?.PixelScale.X ?? 1f;
        rt.Position = new Vector2(s.X, s.Y) + screenOffset * scale;
    }
}
