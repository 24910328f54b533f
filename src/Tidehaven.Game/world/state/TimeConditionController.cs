using System.Numerics;
using Tidehaven.Engine;
using Tidehaven.Game.Core;

namespace Tidehaven.Game.World.State;

/// <summary>
/// Hides its target during a window of hours of the game clock: from <c>activeTime.X</c> up to (not including)
/// <c>activeTime.Y</c>, by the rounded hour. Windows across midnight are not supported. It is checked when enabled
/// and on every new hour while it is registered with the clock.
/// </summary>
public class TimeConditionController : Component, ITimeWindow
{
    public SceneObject? target;
    /// <summary>The hours (x, y) in which the target is hidden.</summary>
    public Vector2 activeTime;

    protected override void OnEnable()
    {
        var clock = TimeSystem.instance;
        if (clock is null) return;
        if (!clock.timeConditionControllers.Contains(this)) clock.timeConditionControllers.Add(this);
        CheckCondition();
    }

    protected override void OnDisable() => TimeSystem.instance?.timeConditionControllers.Remove(this);

    public void CheckCondition()
    {
        int h = TimeSystem.RoundedHour(TimeSystem.getTime());
        bool hidden = activeTime.X <= h && h < activeTime.Y;
        if (target.Exists()) target!.SetActive(!hidden);
    }
}
