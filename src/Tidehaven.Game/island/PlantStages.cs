using Tidehaven.Engine;

namespace Tidehaven.Game.Island;

/// <summary>A growing plant. For now the least the harvest animation needs: going back to regrowing.</summary>
public class PlantStages : Component
{
    /// <summary>How often the plant went back to its regrowing stage; the stages come with farming.</summary>
    [NonSerialized] public int regrets;

    /// <summary>Goes back to the stage before the harvest, to grow again.</summary>
    public void RegretStage() => regrets++;
}
