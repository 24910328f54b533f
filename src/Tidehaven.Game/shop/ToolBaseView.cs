/*
 * Draws a tool's card from its current level and sells the next upgrade. Build stores the tool and
 * redraws everything, and UpdateCard repeats that from the stored tool. A paid upgrade goes from
 * Deliver to Upgrade, which changes the tool first and then rebuilds the card.
 */
using System.Globalization;
using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Core;
using Tidehaven.Game.Localisation;

namespace Tidehaven.Game.Shop;

/// <summary>A card of a tool: its level (counted from 0) and the price of the next upgrade, or the top-level mark.</summary>
public class ToolBaseView : Component, IPurchaseCard, ICardView
{
    public Text? itemNameText;
    public Image? itemSprite;
    public Text? itemLevelText;
    public SceneObject? moneyBtn;
    public MoneyView? moneyView;
    public SceneObject? upgradeText;
    public SceneObject? levelMaxText;
    [NonSerialized] public Tool? reference;

    public void Build(Tool tool)
    {
        reference ??= tool;
        CardLook.Set(itemNameText, Language.get(tool.showName));
        // The level indexes the steps directly: with three steps, level 2 reads the last one and
        // level 3 gives null, which leaves no picture or price to take.
        var step = tool.level >= 0 && tool.level < tool.toolLevel.Length ? tool.toolLevel[tool.level] : null;
        CardLook.Set(itemSprite, step?.sprite);
        CardLook.Set(itemLevelText, Language.get("level") + " " + tool.level.ToString(CultureInfo.InvariantCulture));
        bool top = tool.IsMaxLevel();
        CardLook.Show(moneyView, !top);
        CardLook.Show(upgradeText, !top);
        CardLook.Show(levelMaxText, top);
        // The price comes from the same step as the picture, and is built only below the top
        // level.
        if (!top && step is not null) moneyView.OrNull()?.Build(step.price, step.moneyType, Types.ItemType.TOOL, 1, "");
    }

    public void UpdateCard()
    {
        if (reference is not null) Build(reference);
    }

    public void Upgrade()
    {
        if (reference is null) return;
        reference.Upgrade();
        // Rebuilt after the upgrade, so picture, level and price are read from the tool's new
        // state.
        Build(reference);
    }

    /// <summary>
    /// Refuses other kinds, a card with no tool yet, and a tool at its top level.
    /// </summary>
    public bool CanDeliver(Types.ItemType kind) => kind == Types.ItemType.TOOL && reference is not null && !reference.IsMaxLevel();

    public void Deliver(MoneyView button) => Upgrade();
}
