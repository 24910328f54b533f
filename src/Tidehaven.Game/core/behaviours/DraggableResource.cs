using Tidehaven.Engine;

namespace Tidehaven.Game.Core.Behaviours;

/// <summary>A marker for resources that can be dragged.</summary>
public class DraggableResource : Component
{
}
