using Tidehaven.Game.Core;

namespace Tidehaven.Game.World.State;

/// <summary>How a flag-driven object reacts (<see cref="state"/>) once all its flag conditions hold.</summary>
[Serializable]
public class StateConditions
{
    public Types.ActiveState state;
    public WorldBool[] conditions = Array.Empty<WorldBool>();

    /// <summary>
    /// True when every condition holds: one of its "|"-separated names is a flag whose value is the condition's
    /// state. A name that is no flag is logged by the lookup and does not meet it. No conditions hold at once.
    /// </summary>
    public bool CompleteConditions()
    {
        var flags = WorldChange.instance;
        foreach (var condition in conditions)
        {
            if (condition is null) continue;
            bool met = false;
            foreach (var name in condition.tag.Split('|'))
                if (flags?.GetWorldChange(name) is { } flag && flag.state == condition.state) { met = true; break; }
            if (!met) return false;
        }
        return true;
    }
}
