namespace Tidehaven.Game.Catalogues;

/// <summary>Weight of one fish level in a habitat.</summary>
[Serializable]
public class LevelChance
{
    public float chance;
}
