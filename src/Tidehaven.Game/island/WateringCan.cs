using Tidehaven.Engine;
using Tidehaven.Game.Core;

namespace Tidehaven.Game.Island;

/// <summary>The agriculture screen's watering can or shovel; for now what a plot's watering is handed: which of the two.</summary>
public class WateringCan : Component
{
    public Types.DraggableAction action;
}
