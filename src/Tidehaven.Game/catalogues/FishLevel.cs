namespace Tidehaven.Game.Catalogues;

/// <summary>What one fish level adds to the base battle numbers, and to the experience of a catch.</summary>
[Serializable]
public class FishLevel
{
    public int minForceNumber;
    public int maxForceNumber;
    public int resistenceNumber;
    public float barSpeedNumber;
    public float pullForceNumber;
    public float expFactor;
    public float spellFactor;
    public float moneyFactor;
}
