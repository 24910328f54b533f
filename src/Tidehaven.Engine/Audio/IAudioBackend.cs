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
