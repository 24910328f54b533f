namespace Tidehaven.Game.World.State;

/// <summary>
/// One story flag, and the same record as a flag condition: the flag's name and its state. In a condition the
/// name may hold several flag names separated by "|", any one of which may meet it.
/// </summary>
[Serializable]
public class WorldBool
{
    public string tag = "";
    public bool state;
}
