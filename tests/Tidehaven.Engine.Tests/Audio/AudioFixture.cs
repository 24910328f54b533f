/*
 * Builds a one-voice clip and a three-group mixer, and calls OnLoaded on each because no loader
 * does so here.
 */
using Tidehaven.Engine;

namespace Tidehaven.Engine.Tests.Audio;

/// <summary>Clips and the mixer as the content authors them, made in code.</summary>
public static class AudioFixture
{
    public static AudioClip Clip(string id, float seconds = 0.5f)
    {
        var c = new AudioClip { Id = id, voices = { new SynthVoice { frequency = 440, duration = seconds, release = 0 } } };
        c.OnLoaded();
        return c;
    }

    public static AudioMixer Mixer()
    {
        // Both BGM and SFX name Master as parent, so a change to its volume scales them together.
        // Master itself exposes no parameter.
        var m = new AudioMixer
        {
            Id = "mixer",
            groups =
            {
                new() { name = "Master" },
                new() { name = "BGM", parent = "Master", exposedParameter = "BGMVolume" },
                new() { name = "SFX", parent = "Master", exposedParameter = "SFXVolume" },
            },
        };
        m.OnLoaded();
        return m;
    }
}
