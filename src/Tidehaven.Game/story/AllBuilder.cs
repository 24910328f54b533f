using Tidehaven.Engine;

namespace Tidehaven.Game.Story;

/// <summary>An empty marker the scenes may carry; nothing reads it.</summary>
public class AllBuilder : Component
{
}
