namespace Tidehaven.Engine;

/// <summary>
/// What plays sound: the desktop implements it over its audio device. A voice is one playing of a clip, named by
/// the number <see cref="Start"/> returns (never 0). Gain is linear (1 is the clip as made); pitch 1 is normal speed.
/// </summary>
public interface IAudioBackend
{
    /// <summary>False for a backend that makes no sound.</summary>
    bool IsAudible { get; }
    int Start(AudioClip clip, float gain, float pitch, bool loop);
    void Stop(int voice);
    void SetGain(int voice, float gain);
    void SetPitch(int voice, float pitch);
    /// <summary>Once per frame after the sources were updated: feed streams, drop finished voices.</summary>
    void Update();
}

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

/// <summary>The process-wide audio settings: the backend that plays and the mixer sources use by default.</summary>
public static class Audio
{
    static IAudioBackend backend = SilentAudioBackend.Instance;

    /// <summary>Set by the host at start; null puts the silent backend back.</summary>
    public static IAudioBackend Backend
    {
        get => backend;
        set => backend = value ?? SilentAudioBackend.Instance;
    }

    /// <summary>The mixer whose groups a source's <see cref="AudioSource.outputGroup"/> names when it has none of its own.</summary>
    public static AudioMixer? Mixer { get; set; }
}
