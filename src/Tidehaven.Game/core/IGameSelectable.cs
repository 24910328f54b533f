namespace Tidehaven.Game.Core;

/// <summary>Something the player can select; the interior furniture is.</summary>
public interface IGameSelectable
{
    void select();
    void deselect();
}
