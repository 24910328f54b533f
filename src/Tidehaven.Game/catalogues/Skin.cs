using Tidehaven.Engine;
using Tidehaven.Game.Core;

namespace Tidehaven.Game.Catalogues;

/// <summary>One outfit of the player character, for one body, with the player's owned and equipped flags.</summary>
public class Skin : Component
{
    /// <summary>Display name: a text key. One containing "default" (that exact case) marks a default outfit.</summary>
    public string showName = "";
    /// <summary>Identity in saves; never changes between versions.</summary>
    public string uniqueName = "";
    public Types.Genre genre = Types.Genre.MALE;
    /// <summary>The character skin it dresses the body in.</summary>
    public string skinName = "";
    public int price;
    public Types.MoneyType moneyType = Types.MoneyType.MONEY;
    public int levelToBuy;
    public bool hasSkin;
    [NonSerialized] public bool equipped;
    /// <summary>Worn when nothing else is.</summary>
    public bool defaultEquipped;
    public bool hideShop;
    public Sprite? sprite;

    /// <summary>A default outfit is always owned, so its owned flag is never stored.</summary>
    public bool IsDefault => showName.Contains("default", StringComparison.Ordinal);
}
