using Tidehaven.Engine;

namespace Tidehaven.Game.Fishing;

/// <summary>The marker over a battle side that shows while the side is silenced.</summary>
public class SilencedShowHide : Component
{
    public const string State = "Show";

    public BattleEntity? entity;
    public Animator? animator;

    // Starts at the end of its showing, so the first frames do not play it in for a side that is not silenced.
    protected override void OnStart()
    {
        animator ??= GetComponent<Animator>();
        animator.OrNull()?.Play(State, 0, 1f);
    }

    protected override void OnUpdate()
    {
        if (animator.Exists() && entity.Exists()) animator!.SetBool(State, entity!.IsSilenced());
    }
}
