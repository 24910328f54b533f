namespace Tidehaven.Game.World;

/// <summary>One story flag, and the same record as a flag condition: the flag's name and its state.</summary>
[Serializable]
public class WorldBool
{
    public string tag = "";
    public bool state;
}
