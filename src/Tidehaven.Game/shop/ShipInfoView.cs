using Tidehaven.Engine;
using Tidehaven.Game.Crafting;

namespace Tidehaven.Game.Shop;

/// <summary>The boat information popup's parts, named by its template; the popup reads them from here.</summary>
public class ShipInfoView : Component
{
    public SceneObject? content;
    public RequireItemView? baseItem;
    public Text? boatName;
    public Image? boatImg;
    public Text? floorCountText;
    public Text? capacityCountText;
    public Text? boatSpeed;
    public Text? money;
    public SceneObject? moneySprite;
    public SceneObject? gemSprite;
    public Text?[] sqmFloor = [];
}
