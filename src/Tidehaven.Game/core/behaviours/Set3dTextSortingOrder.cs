using Tidehaven.Engine;

namespace Tidehaven.Game.Core.Behaviours;

/// <summary>Puts a world-space text on a sorting layer and order, so that it draws among the sprites.</summary>
public class Set3dTextSortingOrder : Component
{
    public Renderer? thisRenderer;
    public string layerName = "Default";
    public int order;

    protected override void OnEnable()
    {
        if (!thisRenderer.Exists()) return;
        thisRenderer!.sortingLayerName = layerName;
        thisRenderer.sortingOrder = order;
    }
}
