namespace Tidehaven.Engine;

/// <summary>Advances the enabled characters once per frame, after the animators.</summary>
public sealed class CharacterSystem : ComponentSystem<Character>
{
    public override FramePhase Phase => FramePhase.PostUpdate;
    public override int Order => 10;

    protected override void Step(Character c) =>
        c.Advance(c.updateMode == AnimatorUpdateMode.UnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);
}
