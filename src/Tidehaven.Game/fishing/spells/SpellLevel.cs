namespace Tidehaven.Game.Fishing.Spells;

/// <summary>One level of a spell: what it costs to leave it for the next, and the numbers of the effect.</summary>
[Serializable]
public class SpellLevel
{
    public string tag = "";
    /// <summary>Authored for reference; the game does not read it.</summary>
    public int minLevel;
    /// <summary>Money to upgrade from this level to the next.</summary>
    public int price;
    /// <summary>Seconds the effect lasts.</summary>
    public float duration;
    /// <summary>Real seconds after a use before the next.</summary>
    public float cooldown;
    public float intensity;
    /// <summary>Charges held at most; loading fills them up.</summary>
    public int maxCharges;
    /// <summary>Real seconds that earn one charge.</summary>
    public float timeToCharge;
}
