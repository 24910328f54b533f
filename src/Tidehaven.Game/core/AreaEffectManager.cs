using Tidehaven.Engine;

namespace Tidehaven.Game.Core;

/// <summary>Holds the object under which a map's effects, boat wakes and one-shot sounds are put.</summary>
public class AreaEffectManager : Component
{
    static AreaEffectManager? _instance;

    public static AreaEffectManager? instance => Singleton.Find(ref _instance, includeInactive: false);

    public const string AreaEffectTag = "AreaEffect";

    /// <summary>Where effect copies, sound copies among them, are put; when not authored, the object tagged "AreaEffect".</summary>
    public SceneObject? parent;
    public Animator? trialEffect;
    public Animator? trialEffect2;

    protected override void OnCreate()
    {
        _instance = this;
        FindParent();
    }

    // The tagged object may arrive later than the holder, so it is looked for until found.
    protected override void OnUpdate() => FindParent();

    void FindParent()
    {
        if (!parent.Exists()) parent = Runtime.Current.FindWithTag(AreaEffectTag);
    }
}
