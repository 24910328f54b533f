namespace Tidehaven.Engine;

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
