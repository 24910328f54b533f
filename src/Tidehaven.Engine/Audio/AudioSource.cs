namespace Tidehaven.Engine;

/// <summary>
/// Plays a clip through the current <see cref="Audio.Backend"/>. Sound runs on real time, whatever the time scale.
/// Volume and pitch may change every frame; the gain sent out is volume times the output group's gain. Disabling or
/// destroying the source stops it. With <see cref="playOnCreate"/> it starts each time it is enabled, the first at
/// its creation, so a copy of a playing source starts afresh.
/// </summary>
public sealed class AudioSource : Component
{
    public AudioClip? clip;
    public float volume = 1f;
    public float pitch = 1f;
    public bool loop;
    public bool mute;
    public bool playOnCreate;
    /// <summary>The mixer group it sends to ("SFX", "BGM"); empty for none.</summary>
    public string outputGroup = "";
    /// <summary>The mixer of <see cref="outputGroup"/>; <see cref="Audio.Mixer"/> when null.</summary>
    public AudioMixer? mixer;

    sealed class Voice
    {
        public int id;
        public AudioClip clip = null!;
        public float scale = 1f;
        public bool loop;
        public double position;
        public float sentGain, sentPitch;
        public IAudioBackend backend = null!;
    }

    [NonSerialized] Voice? main;
    // The main voice's record once it stopped, for the next play: a kept effect copy plays again and again.
    [NonSerialized] Voice? spareMain;
    [NonSerialized] readonly List<Voice> oneShots = new();

    public bool IsPlaying => main is not null;
    /// <summary>Seconds into the clip.</summary>
    public float Time => main is null ? 0f : (float)main.position;

    internal override void EngineEnable()
    {
        Runtime.Current.System<AudioSystem>().Add(this);
        if (playOnCreate) Play();
    }

    internal override void EngineDisable()
    {
        Stop();
        foreach (var v in oneShots) v.backend.Stop(v.id);
        oneShots.Clear();
        Runtime.Current.System<AudioSystem>().Remove(this);
    }

    /// <summary>Plays the clip from its start, stopping what this source played before.</summary>
    public void Play()
    {
        Stop();
        if (clip is null || !IsActiveAndEnabled) return;
        main = StartVoice(clip, 1f, loop, spareMain);
        spareMain = null;
    }

    public void Stop()
    {
        if (main is null) return;
        main.backend.Stop(main.id);
        spareMain = main;
        main = null;
    }

    /// <summary>Plays a clip once over whatever the source plays, at this source's volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip oneShot, float volumeScale = 1f)
    {
        if (!IsActiveAndEnabled) return;
        oneShots.Add(StartVoice(oneShot, volumeScale, false));
    }

    Voice StartVoice(AudioClip c, float scale, bool looping, Voice? into = null)
    {
        var backend = Audio.Backend;
        float gain = Gain(scale), p = SafePitch;
        var v = into ?? new Voice();
        v.id = backend.Start(c, gain, p, looping);
        v.clip = c;
        v.scale = scale;
        v.loop = looping;
        v.position = 0;
        v.sentGain = gain;
        v.sentPitch = p;
        v.backend = backend;
        return v;
    }

    float SafePitch => float.IsNaN(pitch) ? 1f : Math.Clamp(pitch, 0.01f, 8f);

    float Gain(float scale)
    {
        if (mute) return 0f;
        var m = mixer ?? Audio.Mixer;
        float group = m is not null && outputGroup.Length > 0 ? m.GroupGain(outputGroup) : 1f;
        return Math.Max(0f, volume * scale * group);
    }

    /// <summary>Moves the voices on by <paramref name="dt"/> real seconds and sends changed gain and pitch.</summary>
    internal void Advance(float dt)
    {
        if (main is not null && !Step(main, dt)) { spareMain = main; main = null; }
        for (int i = oneShots.Count - 1; i >= 0; i--)
            if (!Step(oneShots[i], dt)) oneShots.RemoveAt(i);
    }

    bool Step(Voice v, float dt)
    {
        float gain = Gain(v.scale), p = SafePitch;
        if (gain != v.sentGain) { v.backend.SetGain(v.id, gain); v.sentGain = gain; }
        if (p != v.sentPitch) { v.backend.SetPitch(v.id, p); v.sentPitch = p; }
        v.position += dt * p;
        float len = v.clip.Length;
        if (v.loop) { if (len > 0) v.position %= len; return true; }
        if (v.position < len) return true;
        v.backend.Stop(v.id);
        return false;
    }
}
