namespace Tidehaven.Game.Catalogues;

/// <summary>What using an item or a fish does.</summary>
[Serializable]
public class OnUseAttr
{
    public bool canUse;
    /// <summary>Energy gained by using one; 0 means it cannot be consumed.</summary>
    public int onUseAddEnergy;
}
