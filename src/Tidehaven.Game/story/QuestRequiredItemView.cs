using System.Globalization;
using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Core;
using Tidehaven.Game.Economy;
using Tidehaven.Game.Localisation;

namespace Tidehaven.Game.Story;

/// <summary>One line of a quest card: the icon of what a requirement asks for or a reward gives, and how far it is.</summary>
public class QuestRequiredItemView : Component
{
    public static readonly Color Met = new(0f, 1f, 0f, 1f);
    public static readonly Color Unmet = new(1f, 0f, 0f, 1f);

    public Image? image;
    public Text? quantity;

    /// <summary>A requirement's line: sizes as "== 1.5m", "&lt; " or "&gt; ", counts as "owned/asked", a rod as "equip"; green once it holds.</summary>
    public void Build(Quest quest)
    {
        var facade = ItemGetManager.instance;
        if (image.Exists()) image!.sprite = facade?.GetItemSprite(quest.type, quest.itemName);
        if (Line(quest) is not var (text, met)) return;
        if (!quantity.Exists()) return;
        quantity!.text = text;
        quantity.color = met ? Met : Unmet;
    }

    /// <summary>A reward's line: its icon and amount.</summary>
    public void Build(Reward reward)
    {
        if (image.Exists()) image!.sprite = ItemGetManager.instance?.GetItemSprite(reward.type, reward.itemName);
        if (quantity.Exists()) quantity!.text = reward.quantity.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The text and whether the line shows green; null where the template's text stays.</summary>
    public static (string text, bool met)? Line(Quest q)
    {
        switch (q.type)
        {
            case Types.ItemType.FISH:
                var fish = Fishs.GetFish(q.itemName);
                float record = fish?.sizeRecord ?? 0f;
                return q.condition switch
                {
                    Types.QuestCondition.SIZE_EQUAL => ("== " + Size(q.fValue) + "m", fish is not null && record == q.fValue),
                    Types.QuestCondition.SIZE_SMALLER_THAN => ("< " + Size(q.fValue) + "m", fish is not null && record < q.fValue),
                    // Shown as "> " though the test is "at least".
                    Types.QuestCondition.SIZE_BIGGER_EQUAL_THAN => ("> " + Size(q.fValue) + "m", fish is not null && record >= q.fValue),
                    _ => Count(fish?.quantity ?? 0, q.value),
                };
            case Types.ItemType.ITEM:
            case Types.ItemType.FURNITURE:
                return Count(Items.GetItem(q.itemName)?.globalCount ?? 0, q.value);
            case Types.ItemType.ROD when q.condition == Types.QuestCondition.ITEM_EQUIPPED:
                var asked = Rods.GetRod(q.itemName);
                return (Language.get("equip"), asked is not null && Rods.GetRod() is { } equipped && equipped.uniqueName == asked.uniqueName);
            default:
                return null;
        }
    }

    // Counts compare with "<" only, so a line turns green once the count has reached the value, whatever the test.
    static (string, bool) Count(int owned, int asked) =>
        (owned.ToString(CultureInfo.InvariantCulture) + "/" + asked.ToString(CultureInfo.InvariantCulture), owned >= asked);

    /// <summary>A size or an amount as the player's language writes a number, in its shortest form ("1.5", "2").</summary>
    public static string Size(float value) => value.ToString("G", Formats.Numbers);
}
