using System.Globalization;
using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Core;

namespace Tidehaven.Game.Fishing;

/// <summary>The equipped rod on the battle screen: its picture and its damage range for the time of day.</summary>
public class FishingRodBattleView : Component
{
    public Image? fishingRodImage;
    public Text? fishingRodText;
    public Image? dayIcon;
    public Image? nightIcon;

    public void Build(Rod rod)
    {
        if (fishingRodImage.Exists() && fishingRodImage!.sprite != rod.sprite) fishingRodImage.sprite = rod.sprite;
        var (min, max) = Rods.GetDamage(rod);
        string range = min.ToString(CultureInfo.InvariantCulture) + "-" + max.ToString(CultureInfo.InvariantCulture);
        fishingRodText.SetIfChanged(range);
        bool night = TimeSystem.isNight();
        dayIcon.OrNull()?.Owner.SetActive(!night);
        nightIcon.OrNull()?.Owner.SetActive(night);
    }
}
