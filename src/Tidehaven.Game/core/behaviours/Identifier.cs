using Tidehaven.Engine;

namespace Tidehaven.Game.Core.Behaviours;

/// <summary>A marker that the cinematics' arrows and the island editor find by type.</summary>
public class Identifier : Component
{
}
