namespace Tidehaven.Engine;

/// <summary>Advances the enabled animators once per frame, after the routines and before the late updates.</summary>
public sealed class AnimatorSystem : ComponentSystem<Animator>
{
    public override FramePhase Phase => FramePhase.PostUpdate;

    protected override void Step(Animator a) =>
        a.Advance(a.updateMode == AnimatorUpdateMode.UnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);
}
