namespace Tidehaven.Engine;

/// <summary>Accepts every call and makes no sound: used when no backend is set or no audio device exists.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public static readonly SilentAudioBackend Instance = new();
    int next;

    public bool IsAudible => false;
    public int Start(AudioClip clip, float gain, float pitch, bool loop) => ++next == 0 ? ++next : next;
    public void Stop(int voice) { }
    public void SetGain(int voice, float gain) { }
    public void SetPitch(int voice, float pitch) { }
    public void Update() { }
}
