namespace Tidehaven.Engine;

/// <summary>Keeps the playing sources in step with the backend once per frame, on real time.</summary>
public sealed class AudioSystem : ComponentSystem<AudioSource>
{
    public override FramePhase Phase => FramePhase.PostLateUpdate;
    public override int Order => 100;

    // A source keeps its voice in step even while it is being switched off.
    protected override bool Steps(AudioSource s) => true;
    protected override void Step(AudioSource s) => s.Advance(Time.UnscaledDeltaTime);
    protected override void AfterSteps() => Audio.Backend.Update();
}
