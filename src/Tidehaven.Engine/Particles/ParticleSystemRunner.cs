namespace Tidehaven.Engine;

/// <summary>Steps the enabled emitters once per frame, each on its own clock.</summary>
public sealed class ParticleSystemRunner : FrameSystem
{
    readonly List<ParticleEmitter> emitters = new();

    public override FramePhase Phase => FramePhase.PostUpdate;
    public override int Order => 20;

    internal void Add(ParticleEmitter e) { if (!emitters.Contains(e)) emitters.Add(e); }
    internal void Remove(ParticleEmitter e) => emitters.Remove(e);

    public override void Run()
    {
        foreach (var e in emitters.ToArray())
        {
            if (!e.IsActiveAndEnabled) continue;
            try { e.Simulate(e.useUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime); }
            catch (Exception ex) { Log.Exception(ex, $"Exception in ParticleEmitter of '{e.Owner.Name}'"); }
        }
    }
}
