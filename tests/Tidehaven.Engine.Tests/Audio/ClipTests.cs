/*
 * Tests note names, synthesised clips and WAV data. A clip renders its voices and sequences in
 * OnLoaded, so its fields must be filled in before that call. The WAV tests work on byte arrays in
 * memory and need no files on disk.
 */
using Tidehaven.Engine;

namespace Tidehaven.Engine.Tests.Audio;

public class ClipTests
{
    /// <summary>
    /// Each semitone is a factor of 2^(1/12) from A4 = 440 Hz. C4 lies nine below, so 440 *
    /// 2^(-9/12) = 261.626.
    /// </summary>
    [Theory]
    [InlineData("A4", 440f)]
    [InlineData("A5", 880f)]
    [InlineData("C4", 261.626f)]
    [InlineData("C#5", 554.365f)]
    [InlineData("Eb3", 155.563f)]
    public void Note_names_give_equal_tempered_frequencies(string note, float hz) =>
        Assert.Equal(hz, Synth.NoteFrequency(note), 1);

    [Fact]
    public void A_synthesised_clip_is_as_long_as_its_voices_and_sequences_and_the_same_every_load()
    {
        AudioClip Make()
        {
            var c = new AudioClip
            {
                Id = "jingle",
                voices = { new SynthVoice { wave = Waveform.Noise, frequency = 0, start = 0, duration = 0.1f, release = 0.05f } },
                sequences = { new SynthSequence { notes = "C5 E5 - G5:2", bpm = 120, stepBeats = 0.5f } }, // 5 steps of 0.25 s
            };
            c.OnLoaded();
            return c;
        }
        var a = Make();
        // The notes take 1 + 1 + 1 + 2 steps, the rest counting as one. That outlasts the noise
        // voice's 0.1 + 0.05 s, so the sequence sets the length.
        Assert.Equal(1.25f, a.Length, 3);
        Assert.Equal(1, a.Channels);
        // The clip contains a noise voice, so equality also requires the noise to repeat exactly.
        Assert.Equal(a.Samples.ToArray(), Make().Samples.ToArray());
        float peak = 0;
        foreach (var x in a.Samples) peak = MathF.Max(peak, MathF.Abs(x));
        Assert.InRange(peak, 0.05f, 1f);
        // the rest between E5 and G5 is quiet once E5's release has passed
        int quiet = (int)(0.62f * AudioClip.SampleRate);
        // The rest runs from 0.5 to 0.75 s, and 0.62 s leaves E5 0.12 s to fade out.
        Assert.Equal(0f, a.Samples[quiet]);
    }

    [Fact]
    public void A_wav_file_round_trips_and_other_rates_are_resampled()
    {
        var stereo = new float[] { 0f, 0.5f, -0.5f, 1f, 0.25f, -1f };
        var back = WavFile.Read(WavFile.Write(stereo, 2, AudioClip.SampleRate));
        Assert.Equal(2, back.channels);
        // Samples are stored as 16-bit integers, so they come back rounded and are compared to
        // three decimals.
        for (int i = 0; i < stereo.Length; i++) Assert.Equal(stereo[i], back.samples[i], 3);

        var clip = new AudioClip { Id = "w" };
        clip.LoadWav(WavFile.Write(new float[44100], 1, 44100));
        // 44100 samples at 44100 Hz last one second, and resampling must keep that duration.
        Assert.Equal(1f, clip.Length, 3);
    }

    /// <summary>
    /// The first row is too short for a header, and the second has the RIFF and WAVE tags but no
    /// chunks after them.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 1, 2, 3 })]
    [InlineData(new byte[] { (byte)'R', (byte)'I', (byte)'F', (byte)'F', 0, 0, 0, 0, (byte)'W', (byte)'A', (byte)'V', (byte)'E' })]
    public void A_file_that_is_not_16_bit_pcm_wave_is_refused_with_a_reason(byte[] data) =>
        Assert.Throws<InvalidDataException>(() => WavFile.Read(data));

    [Fact]
    public void A_bad_note_names_the_token()
    {
        // C5 is valid, so the message has to single out the second token.
        var c = new AudioClip { Id = "bad", sequences = { new SynthSequence { notes = "C5 H9" } } };
        var ex = Assert.Throws<FormatException>(c.OnLoaded);
        Assert.Contains("H9", ex.Message);
    }
}
