using Tidehaven.Engine;

namespace Tidehaven.Game.Island;

/// <summary>A growing plant. For now the least the harvest animation needs: going back to regrowing.</summary>
public class PlantStages : Component
{
    /// <summary>The plant's growth stage, 0 being the seed; the stages themselves come with farming.</summary>
    [NonSerialized] public int stage;

    /// <summary>Goes back to the stage before the harvest, to grow again.</summary>
    public void RegretStage()
    {
        if (stage > 0) stage--;
    }
}
