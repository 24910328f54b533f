using Tidehaven.Engine;

namespace Tidehaven.Game.Crafting;

/// <summary>One fact shown on a crafting card, such as the energy its product gives.</summary>
[Serializable]
public class RecipeInfoArea
{
    public SceneObject? areaObj;
    public Text? valueText;
}
