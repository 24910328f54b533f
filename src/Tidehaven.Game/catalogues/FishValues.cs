namespace Tidehaven.Game.Catalogues;

/// <summary>The base battle numbers of a fish.</summary>
[Serializable]
public class FishValues
{
    public int minForce;
    public int maxForce;
    public int resistence;
    public float barSpeed;
    public float pullForce;
    public float defaultReactionTime;
    /// <summary>Reset to the default at the start of every battle.</summary>
    public float currentReactionTime;
    public FishSkill[] skills = [];
}
