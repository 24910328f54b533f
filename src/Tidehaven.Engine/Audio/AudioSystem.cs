namespace Tidehaven.Engine;

/// <summary>Keeps the playing sources in step with the backend once per frame, on real time.</summary>
public sealed class AudioSystem : FrameSystem
{
    readonly List<AudioSource> sources = new();

    public override FramePhase Phase => FramePhase.PostLateUpdate;
    public override int Order => 100;

    internal void Add(AudioSource s) { if (!sources.Contains(s)) sources.Add(s); }
    internal void Remove(AudioSource s) => sources.Remove(s);

    public override void Run()
    {
        float dt = Time.UnscaledDeltaTime;
        foreach (var s in sources.ToArray())
        {
            try { s.Advance(dt); }
            catch (Exception ex) { Log.Exception(ex, $"Exception in AudioSource of '{s.Owner.Name}'"); }
        }
        Audio.Backend.Update();
    }
}
