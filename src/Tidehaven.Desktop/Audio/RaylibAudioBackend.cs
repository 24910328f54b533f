using System.Runtime.InteropServices;
using Raylib_cs;
using Tidehaven.Engine;

namespace Tidehaven.Desktop.Audio;

/// <summary>
/// Plays the engine's clips through Raylib's audio device. One-shot voices are aliases of one sound per clip;
/// looping voices are music streams over an in-memory WAV, so a loop has no gap at its seam.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend, IDisposable
{
    sealed class ClipSound
    {
        public Sound sound;
        public int version;
    }

    sealed class Voice
    {
        public bool isMusic;
        public Sound alias;
        public Music music;
        public IntPtr wavMemory;
    }

    readonly Dictionary<AudioClip, ClipSound> sounds = new();
    readonly Dictionary<int, Voice> voices = new();
    readonly List<int> finished = new();
    // Records of stopped one-shot voices, for the next: a fight plays a push every second or two.
    readonly Stack<Voice> spareSounds = new();
    int nextVoice;
    bool disposed;

    RaylibAudioBackend() { }

    /// <summary>
    /// Opens the audio device. Where there is none, says so in one information line and returns the silent
    /// backend, so every later call is a quiet no-op.
    /// </summary>
    public static IAudioBackend Open()
    {
        try
        {
            Raylib.InitAudioDevice();
            if (Raylib.IsAudioDeviceReady()) return new RaylibAudioBackend();
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or InvalidOperationException)
        {
            Log.Info($"No audio device ({ex.GetType().Name}): playing without sound");
            return SilentAudioBackend.Instance;
        }
        Log.Info("No audio device: playing without sound");
        return SilentAudioBackend.Instance;
    }

    public bool IsAudible => !disposed;

    public int Start(AudioClip clip, float gain, float pitch, bool loop)
    {
        int id = ++nextVoice;
        if (disposed || clip.FrameCount == 0) return id;
        var v = loop ? StartMusic(clip) : StartSound(clip);
        if (v is null) return id;
        voices[id] = v;
        SetGain(id, gain);
        SetPitch(id, pitch);
        if (v.isMusic) Raylib.PlayMusicStream(v.music);
        else Raylib.PlaySound(v.alias);
        return id;
    }

    Voice? StartSound(AudioClip clip)
    {
        if (!sounds.TryGetValue(clip, out var cs) || cs.version != clip.Version)
        {
            if (cs is not null) Raylib.UnloadSound(cs.sound);
            var bytes = WavFile.Write(clip.Samples, clip.Channels, AudioClip.SampleRate);
            var wave = Raylib.LoadWaveFromMemory(".wav", bytes);
            var sound = Raylib.LoadSoundFromWave(wave);
            Raylib.UnloadWave(wave);
            if (!Raylib.IsSoundValid(sound)) { sounds.Remove(clip); return null; }
            cs = new ClipSound { sound = sound, version = clip.Version };
            sounds[clip] = cs;
        }
        var v = spareSounds.Count > 0 ? spareSounds.Pop() : new Voice();
        v.alias = Raylib.LoadSoundAlias(cs.sound);
        return v;
    }

    static unsafe Voice? StartMusic(AudioClip clip)
    {
        // The stream decodes from this memory while it plays, so it stays allocated until the voice stops.
        var bytes = WavFile.Write(clip.Samples, clip.Channels, AudioClip.SampleRate);
        var memory = Marshal.AllocHGlobal(bytes.Length);
        Marshal.Copy(bytes, 0, memory, bytes.Length);
        var type = ".wav\0"u8;
        Music music;
        fixed (byte* t = type) music = Raylib.LoadMusicStreamFromMemory((sbyte*)t, (byte*)memory, bytes.Length);
        if (!Raylib.IsMusicValid(music))
        {
            Marshal.FreeHGlobal(memory);
            return null;
        }
        music.Looping = true;
        return new Voice { isMusic = true, music = music, wavMemory = memory };
    }

    public void Stop(int voice)
    {
        if (!voices.Remove(voice, out var v)) return;
        Release(v);
        if (!v.isMusic) spareSounds.Push(v);
    }

    static void Release(Voice v)
    {
        if (v.isMusic)
        {
            Raylib.StopMusicStream(v.music);
            Raylib.UnloadMusicStream(v.music);
            Marshal.FreeHGlobal(v.wavMemory);
        }
        else
        {
            Raylib.StopSound(v.alias);
            Raylib.UnloadSoundAlias(v.alias);
        }
    }

    public void SetGain(int voice, float gain)
    {
        if (!voices.TryGetValue(voice, out var v)) return;
        if (v.isMusic) Raylib.SetMusicVolume(v.music, gain);
        else Raylib.SetSoundVolume(v.alias, gain);
    }

    public void SetPitch(int voice, float pitch)
    {
        if (!voices.TryGetValue(voice, out var v)) return;
        if (v.isMusic) Raylib.SetMusicPitch(v.music, pitch);
        else Raylib.SetSoundPitch(v.alias, pitch);
    }

    public void Update()
    {
        if (disposed) return;
        finished.Clear();
        foreach (var (id, v) in voices)
        {
            if (v.isMusic) Raylib.UpdateMusicStream(v.music);
            else if (!Raylib.IsSoundPlaying(v.alias)) finished.Add(id);
        }
        foreach (var id in finished) Stop(id);
    }

    /// <summary>Releases every voice and sound and closes the device.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        foreach (var v in voices.Values) Release(v);
        voices.Clear();
        foreach (var cs in sounds.Values) Raylib.UnloadSound(cs.sound);
        sounds.Clear();
        Raylib.CloseAudioDevice();
    }
}
