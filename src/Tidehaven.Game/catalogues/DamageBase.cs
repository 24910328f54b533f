namespace Tidehaven.Game.Catalogues;

/// <summary>A rod's damage ranges by day and by night.</summary>
[Serializable]
public class DamageBase
{
    public int minDay;
    public int maxDay;
    public int minNight;
    public int maxNight;
}
