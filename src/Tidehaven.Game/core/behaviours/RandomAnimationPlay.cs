using Tidehaven.Engine;

namespace Tidehaven.Game.Core.Behaviours;

/// <summary>Starts the state "Play" at a random point, so that copies of one looping animation do not move in step.</summary>
public class RandomAnimationPlay : Component
{
    public Animator? animator;

    protected override void OnStart() => animator.OrNull()?.Play("Play", 0, Rand.Range(0f, 1f));
}
