using Tidehaven.Engine;

namespace Tidehaven.Game.Story;

/// <summary>
/// The HUD's quest button, which the HUD's template carries while the log sits in the boot scene: it names the
/// button's two animators and its glow for the log, which takes them when it has none of its own.
/// </summary>
public class QuestLogButton : Component
{
    public Animator? btnAnimator;
    public Animator? btnJumpAnimator;
    public SceneObject? btnQuestRotateEffect;

    protected override void OnCreate()
    {
        if (QuestLogManager.instance is { } log) log.BindButton(this);
    }
}
