/*
 * Tests mixer gains and AudioSource playback against a RecordingAudioBackend, whose list of calls
 * shows as text what reached the backend. The constructor installs the recorder in the static
 * Engine.Audio and Dispose takes it out again. xUnit creates a new instance for each test case, so
 * the recorder's voice numbers start at 1 every time.
 */
using Tidehaven.Engine;

namespace Tidehaven.Engine.Tests.Audio;

public sealed class AudioTests : IDisposable
{
    readonly TestWorld w = new();
    readonly RecordingAudioBackend rec = new();

    public AudioTests() => Engine.Audio.Backend = rec;

    /// <summary>
    /// Engine.Audio is static, so a backend or mixer left in place would carry over into later
    /// tests. The world is disposed first, while the recorder is still attached.
    /// </summary>
    public void Dispose()
    {
        w.Dispose();
        Engine.Audio.Backend = null!;
        Engine.Audio.Mixer = null;
    }

    static AudioClip Beep(string id = "beep", float seconds = 0.5f)
    {
        var c = new AudioClip { Id = id, voices = { new SynthVoice { frequency = 440, duration = seconds, release = 0 } } };
        c.OnLoaded();
        return c;
    }

    static AudioMixer Mixer() => AudioFixture.Mixer();

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-6.0206f, 0.5f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(-40f, 0.01f)]
    [InlineData(6.0206f, 2f)]
    [InlineData(-80f, 0f)]
    [InlineData(-120f, 0f)]
    public void An_exposed_decibel_parameter_becomes_the_gain_of_its_group(float decibels, float gain)
    {
        var m = Mixer();
        Assert.True(m.SetFloat("SFXVolume", decibels));
        Assert.True(m.GetFloat("SFXVolume", out var back));
        Assert.Equal(decibels, back);
        // The gain is 10^(dB/20), so -20 dB gives 0.1. At -80 dB that would be 0.0001, which four
        // decimals still tell from 0, so the row demands a real cut-off to silence.
        Assert.Equal(gain, m.GroupGain("SFX"), 4);
        Assert.Equal(1f, m.GroupGain("BGM"));
        Assert.Equal(gain, Mathx.DecibelsToGain(decibels), 4);
    }

    [Fact]
    public void A_source_sends_volume_times_its_group_gain_and_follows_changes_every_frame()
    {
        var m = Mixer();
        m.groups[0].volume = -6.0206f; // the master halves everything below it
        Engine.Audio.Mixer = m;
        var s = new SceneObject("music").AddComponent<AudioSource>();
        s.clip = Beep();
        s.outputGroup = "BGM";
        s.volume = 0.8f;
        s.loop = true;
        s.Play();
        // 0.8 from the source times 0.5 from the master is 0.4, with BGM itself at full gain.
        Assert.Equal("start beep g=0.4 p=1 loop=True", rec.calls[^1]);

        m.SetFloat("BGMVolume", -80f);
        s.pitch = 1.5f;
        // The frame carries the new gain and pitch to the voice that is already sounding, number
        // 1.
        w.Frame();
        Assert.Contains("gain 1 0", rec.calls);
        Assert.Contains("pitch 1 1.5", rec.calls);
        Assert.False(m.SetFloat("NoSuchVolume", 0f));
        Assert.True(m.ClearFloat("BGMVolume"));
        // With the parameter cleared BGM is back at its own volume, and only the master's half
        // remains.
        Assert.Equal(0.5f, m.GroupGain("BGM"), 4);
    }

    [Fact]
    public void A_one_shot_source_stops_at_the_end_of_its_clip_on_real_time_even_at_time_scale_zero()
    {
        Time.TimeScale = 0f;
        var s = new SceneObject("pop").AddComponent<AudioSource>();
        s.clip = Beep(seconds: 0.3f);
        s.Play();
        // Five frames make 0.25 s, short of the clip's 0.3 s. Two more make 0.35 s, passing the
        // end instead of landing on it, where rounding could decide the result.
        w.Frames(5, 0.05f);
        Assert.True(s.IsPlaying);
        w.Frames(2, 0.05f);
        Assert.False(s.IsPlaying);
        Assert.Equal("stop 1", rec.calls[^1]);
    }

    [Fact]
    public void Destroying_or_disabling_a_source_stops_its_sound_and_a_clone_plays_on_creation()
    {
        var prototype = SceneObject.CreateDetached("proto");
        var p = prototype.AddComponent<AudioSource>();
        p.clip = Beep();
        p.playOnCreate = true;
        p.volume = 0.5f;

        var copy = SceneObject.Instantiate(prototype);
        var s = copy.GetComponent<AudioSource>()!;
        Assert.True(s.IsPlaying);
        // The single start belongs to the clone: the detached prototype has playOnCreate set too
        // but stays silent.
        Assert.Equal(new[] { "start beep g=0.5 p=1 loop=False" }, rec.calls);

        EngineObject.Destroy(copy);
        // Destruction is checked after a frame, while disabling, below, must stop the sound at
        // once.
        w.Frame();
        Assert.Equal("stop 1", rec.calls[^1]);

        var other = new SceneObject("other").AddComponent<AudioSource>();
        other.clip = Beep();
        other.loop = true;
        other.Play();
        other.Enabled = false;
        // The recorder counts voices up and does not reuse numbers, so the second sound is voice
        // 2.
        Assert.Equal("stop 2", rec.calls[^1]);
        other.Play();
        Assert.Equal("stop 2", rec.calls[^1]); // a disabled source stays quiet
    }

    [Fact]
    public void Without_a_backend_every_call_is_silent_and_nothing_fails()
    {
        Engine.Audio.Backend = null!;
        // Assigning null still leaves a backend that can be queried, one that reports itself
        // inaudible.
        Assert.False(Engine.Audio.Backend.IsAudible);
        var s = new SceneObject("quiet").AddComponent<AudioSource>();
        s.clip = Beep();
        s.Play();
        s.PlayOneShot(Beep("other"));
        w.Frames(3);
        s.Stop();
        Assert.Empty(w.Log.Errors);
    }
}
