using Tidehaven.Engine;
using Tidehaven.Game.Core;

namespace Tidehaven.Game.Catalogues;

/// <summary>The axe or the pickaxe with its levels; the player's current level and whether it is owned.</summary>
public class Tool : Component
{
    public string showName = "";
    public string analysticsName = "";
    public string uniqueName = "";
    public Types.ToolType type = Types.ToolType.NONE;
    /// <summary>Index = level, 0 first.</summary>
    public ToolLevel[] toolLevel = [];
    public bool startWith;
    [NonSerialized] public int level;
    /// <summary>1 when owned.</summary>
    [NonSerialized] public int has;

    public bool IsMaxLevel() => level >= toolLevel.Length - 1;

    /// <summary>Raises the level by one, unless it is the last; payment is the caller's.</summary>
    public void Upgrade()
    {
        if (!IsMaxLevel()) level++;
    }
}
