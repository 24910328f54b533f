namespace Tidehaven.Game.Shop;

/// <summary>A row of slot buttons the pouch rebuilds each time it opens (the equipped spells).</summary>
public interface ISlotButtons
{
    void Build();
}
