namespace Tidehaven.Game.Core;

/// <summary>An object that shows or hides itself by the hour: the clock tells every registered one about each new hour.</summary>
public interface ITimeWindow
{
    void CheckCondition();
}
