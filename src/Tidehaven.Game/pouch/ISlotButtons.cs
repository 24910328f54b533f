namespace Tidehaven.Game.Pouch;

/// <summary>A row of slot buttons the pouch rebuilds each time it opens (the equipped spells).</summary>
public interface ISlotButtons
{
    void Build();
}
