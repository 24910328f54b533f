namespace Tidehaven.Game.Shop;

/// <summary>A card that can redraw itself from its record after the player's holdings changed.</summary>
public interface ICardView
{
    void UpdateCard();
}
