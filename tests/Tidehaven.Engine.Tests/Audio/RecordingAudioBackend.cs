using Tidehaven.Engine;

// Shared by the engine and game test projects (linked into the game's).
namespace Tidehaven.Engine.Tests.Audio;

/// <summary>Writes down every call, and knows which voices still sound, for asserting on what was played.</summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    public readonly List<string> calls = new();
    public readonly Dictionary<int, string> playing = new();
    int next;
    public bool IsAudible => true;

    public int Start(AudioClip clip, float gain, float pitch, bool loop)
    {
        calls.Add($"start {clip.Id} g={gain:0.###} p={pitch:0.###} loop={loop}");
        playing[++next] = clip.Id;
        return next;
    }

    public void Stop(int voice)
    {
        calls.Add($"stop {voice}");
        playing.Remove(voice);
    }

    public void SetGain(int voice, float gain) => calls.Add($"gain {voice} {gain:0.###}");
    public void SetPitch(int voice, float pitch) => calls.Add($"pitch {voice} {pitch:0.###}");
    public void Update() { }
}
