using Tidehaven.Engine;
using Tidehaven.Game.Core;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Localisation;

namespace Tidehaven.Game.Economy;

/// <summary>The popup's row: the reward's name, picture and amount; an amount of 0 hides the amount.</summary>
public class RewardView : Component
{
    public Text? nameText;
    public Image? image;
    public Text? amountText;
    /// <summary>Holds the amount; hidden for an amount of 0.</summary>
    public SceneObject? amountRow;

    int shownAmount = int.MinValue;

    public void Build(Reward reward)
    {
        string key = ItemGetManager.instance?.GetItemShowName(reward.type, reward.itemName) ?? "";
        string name = Language.get(key.Length > 0 ? key : reward.itemName);
        nameText.SetIfChanged(name);
        var sprite = reward.forceSprite ?? reward.GetItemSprite();
        if (image.Exists() && image!.sprite != sprite) image.sprite = sprite;
        (amountRow ?? amountText?.Owner).OrNull()?.SetActive(reward.quantity != 0);
        if (amountText.Exists() && shownAmount != reward.quantity)
        {
            shownAmount = reward.quantity;
            amountText!.text = "x" + reward.quantity.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }
}
