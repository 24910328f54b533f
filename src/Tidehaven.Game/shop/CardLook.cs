using System.Globalization;
using Tidehaven.Engine;
using Tidehaven.Game.Core;
using Tidehaven.Game.Localisation;
using Tidehaven.Game.UI;

namespace Tidehaven.Game.Shop;

/// <summary>What the cards share: the level lock text, setting a text or a picture only when there is one, greying.</summary>
public static class CardLook
{
    /// <summary>The level lock text in the player's language, as the rod cards write it ("Level 3", "Nível 3").</summary>
    public static string LockText(int level) => Language.get("level") + " " + level.ToString(CultureInfo.InvariantCulture);

    public static void Set(Text? text, string value)
    {
        text.SetIfChanged(value);
    }

    public static void Set(Image? image, Sprite? sprite)
    {
        if (!image.Exists()) return;
        image!.sprite = sprite;
        // A picture without a sprite would draw as a plain white box.
        image.Enabled = sprite is not null;
    }

    public static void Show(SceneObject? o, bool shown)
    {
        if (o.Exists() && o!.ActiveSelf != shown) o.SetActive(shown);
    }

    public static void Show(Component? c, bool shown) => Show(c.OrNull()?.Owner, shown);

    public static void Grey(BlackWhiteGroup? group, bool grey)
    {
        if (!group.Exists()) return;
        if (grey) group!.set();
        else group!.reset();
    }

    public static string Count(int n) => n.ToString(CultureInfo.InvariantCulture);
}
