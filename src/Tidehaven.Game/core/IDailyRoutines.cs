namespace Tidehaven.Game.Core;

/// <summary>The NPCs' daily routines as the clock drives them: checked at every new hour, reset at midnight.</summary>
public interface IDailyRoutines
{
    void CheckRoutines();

    void ResetRoutines();
}
