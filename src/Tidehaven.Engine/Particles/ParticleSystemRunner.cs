namespace Tidehaven.Engine;

/// <summary>Steps the enabled emitters once per frame, each on its own clock.</summary>
public sealed class ParticleSystemRunner : ComponentSystem<ParticleEmitter>
{
    public override FramePhase Phase => FramePhase.PostUpdate;
    public override int Order => 20;

    protected override void Step(ParticleEmitter e) => e.Simulate(e.useUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);
}
