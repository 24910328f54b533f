using Tidehaven.Engine;

namespace Tidehaven.Game.World.Travel;

/// <summary>
/// Draws every image below it in grey while enabled (a locked or announced map on the world map), and gives
/// them back their own materials when disabled.
/// </summary>
public class MapGrayScale : Component
{
    readonly List<(Image image, Material? material)> recorded = new();

    protected override void OnEnable()
    {
        var grey = Material.Grayscale;
        recorded.Clear();
        foreach (var image in Owner.GetComponentsInChildren<Image>(true))
        {
            recorded.Add((image, image.material));
            image.material = grey;
        }
    }

    protected override void OnDisable()
    {
        foreach (var (image, material) in recorded)
            if (image.Exists()) image.material = material;
        recorded.Clear();
    }
}
