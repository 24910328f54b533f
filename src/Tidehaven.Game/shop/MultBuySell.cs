using Tidehaven.Engine;

namespace Tidehaven.Game.Shop;

/// <summary>
/// The quantity selector of a sell list: choosing a quantity re-prices every price button below it, so each sale
/// sells that many (never more than held). Cards built later below it take the chosen quantity too.
/// </summary>
public class MultBuySell : Component, IReportState
{
    /// <summary>The quantity chosen; 1 until the player picks another.</summary>
    public int quantity = 1;
    /// <summary>The quantity each button offers, and the mark shown on the chosen one.</summary>
    public int[] options = [];
    public SceneObject?[] marks = [];

    protected override void OnEnable() => ShowChosen();

    /// <summary>Bound to the quantity buttons.</summary>
    public void SetQuantity(int quantity)
    {
        this.quantity = Math.Max(1, quantity);
        foreach (var button in Owner.GetComponentsInChildren<MoneyView>(includeInactive: false))
            button.Build(button.originalValue, button.moneyType, button.itemType, this.quantity, button.itemName);
        ShowChosen();
    }

    /// <summary>The quantity a card built below <paramref name="card"/>'s selector prices; 1 without one.</summary>
    public static int For(Component card) => card.GetComponentInParent<MultBuySell>(includeInactive: true)?.quantity ?? 1;

    void ShowChosen()
    {
        for (int i = 0; i < marks.Length; i++)
            CardLook.Show(marks[i], i < options.Length && options[i] == quantity);
    }

    public void Report(IDictionary<string, object?> values) => values["quantity"] = quantity;
}
