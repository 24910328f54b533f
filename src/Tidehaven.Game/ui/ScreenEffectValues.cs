using Tidehaven.Engine;
using Tidehaven.Game.Core;

namespace Tidehaven.Game.UI;

/// <summary>One queued flying-icon request.</summary>
public class ScreenEffectValues
{
    public Types.ScreenEffectType type;
    /// <summary>For experience the share each icon credits; for money and gems only the sign counts (gain or spend).</summary>
    public int quantity;
    /// <summary>What the gain came from (a shop card), or null.</summary>
    public SceneObject? target;
    /// <summary>The part of an experience gain that three equal shares leave over; the last icon credits it.</summary>
    public int remainder;
    /// <summary>For money and gems the wallet's change the counter shows as the icons land.</summary>
    public int amount;
    /// <summary>How many of the burst's icons have been made.</summary>
    public int iconsMade;

    public ScreenEffectObjects? GetScreenEffect()
    {
        var manager = ScreenEffectManager.instance;
        if (manager is null) return null;
        foreach (var e in manager.effects)
            if (e is not null && e.type == type) return e;
        return null;
    }
}
