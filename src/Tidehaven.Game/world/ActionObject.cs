using Tidehaven.Engine;
using Tidehaven.Game.Core;

namespace Tidehaven.Game.World;

/// <summary>
/// A world object the player acts on. For now the least the action queue and the swing animation need: its kind,
/// whether it is being performed, starting and cancelling it, and the effect of one hit.
/// </summary>
public class ActionObject : Component
{
    /// <summary>What acting on the object means; also the name of the marker shown over it.</summary>
    public Types.ActionType type = Types.ActionType.NONE;
    /// <summary>Hits the object still takes before it gives way; drops and remains come with the world.</summary>
    public int resistance = 1;
    /// <summary>True from the start of the action until it is cancelled.</summary>
    [NonSerialized] public bool doing;

    /// <summary>The player has arrived: the action starts and the body plays its animation.</summary>
    public virtual void DoAction()
    {
        doing = true;
        Player.instance?.PrepareForAction(this);
    }

    /// <summary>The action stops, whether or not it had started.</summary>
    public virtual void CancelAction() => doing = false;

    /// <summary>One hit of the player's action lands on this object.</summary>
    public virtual void DoActionEffect()
    {
        if (resistance > 0) resistance--;
    }
}
