using Tidehaven.Engine;

namespace Tidehaven.Game.World.Players;

/// <summary>Registers an authored sprite as an area the camera's view keeps to.</summary>
public class BoundsLimit : Component
{
    public SpriteRenderer? sprRenderer;

    protected override void OnEnable()
    {
        sprRenderer ??= GetComponent<SpriteRenderer>();
        if (sprRenderer is null || MainCamera.instance is not { } camera) return;
        if (!camera.allBounds.Contains(sprRenderer)) camera.allBounds.Add(sprRenderer);
    }

    // Switching off keeps the entry: the camera skips inactive areas itself.
    protected override void OnDestroy()
    {
        if (sprRenderer is not null) MainCamera.instance?.allBounds.Remove(sprRenderer);
    }
}
