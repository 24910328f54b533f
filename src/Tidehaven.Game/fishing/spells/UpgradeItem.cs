using Tidehaven.Engine;

namespace Tidehaven.Game.Fishing.Spells;

/// <summary>One level pip of a spell card: the pip, its lit state, and the animator that pops it ("Play") or holds it ("Stop").</summary>
[Serializable]
public class UpgradeItem
{
    public SceneObject? obj;
    public SceneObject? activeObj;
    public Animator? animator;
}
