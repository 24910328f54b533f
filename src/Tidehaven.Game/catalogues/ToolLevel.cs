using Tidehaven.Engine;
using Tidehaven.Game.Core;

namespace Tidehaven.Game.Catalogues;

/// <summary>One level of a tool: its damage per hit, its picture, and the price of the upgrade to the next level.</summary>
[Serializable]
public class ToolLevel
{
    public int damage;
    public Sprite? sprite;
    public Types.MoneyType moneyType = Types.MoneyType.MONEY;
    public int price;
}
