using Tidehaven.Engine;

namespace Tidehaven.Game.Core.Behaviours;

/// <summary>Gives every sprite of its object and children the sorting layer and order of the parent's tilemap, once.</summary>
public class TilemapLayerOrder : Component
{
    public TilemapRenderer? tileMap;
    public SpriteRenderer? thisRend;

    protected override void OnStart()
    {
        tileMap = Owner.Parent?.GetComponent<TilemapRenderer>();
        thisRend = GetComponentInChildren<SpriteRenderer>(includeInactive: true);
        if (tileMap is not null)
            foreach (var r in GetComponentsInChildren<SpriteRenderer>(includeInactive: true))
            {
                r.sortingOrder = tileMap.sortingOrder;
                r.sortingLayerName = tileMap.sortingLayerName;
            }
        EngineObject.Destroy(this);
    }
}
