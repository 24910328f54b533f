namespace Tidehaven.Engine;

/// <summary>
/// Sound as float samples at <see cref="SampleRate"/>, interleaved when stereo. Built on load either from a WAV
/// file the project generated (<see cref="file"/>, relative to the content folder) or by synthesising
/// <see cref="voices"/> and <see cref="sequences"/>.
/// </summary>
public sealed class AudioClip : Asset
{
    public const int SampleRate = 22050;

    public string file = "";
    public List<SynthVoice> voices = new();
    public List<SynthSequence> sequences = new();
    /// <summary>Seconds; 0 ends where the last voice has faded.</summary>
    public float length;
    /// <summary>Multiplies the whole clip.</summary>
    public float gain = 1f;

    /// <summary>Where <see cref="file"/> paths start; the content folder next to the executable unless set.</summary>
    public static string ContentRoot { get; set; } = Path.Combine(AppContext.BaseDirectory, "content");

    [NonSerialized] float[] samples = Array.Empty<float>();
    [NonSerialized] int channels = 1;
    [NonSerialized] int version;
    // A synthesised clip loaded with the content is rendered when its samples are first read (the map tunes take
    // tens of milliseconds and megabytes each), so the folder opens without it and an unplayed tune costs nothing.
    [NonSerialized] bool unrendered;

    public ReadOnlySpan<float> Samples { get { Ready(); return samples; } }
    public int Channels { get { Ready(); return channels; } }
    public int FrameCount { get { Ready(); return samples.Length / channels; } }
    /// <summary>Seconds at pitch 1.</summary>
    public float Length => FrameCount / (float)SampleRate;
    /// <summary>Bumped when the samples are rebuilt, so a backend drops what it made from the old ones.</summary>
    public int Version { get { Ready(); return version; } }

    void Ready()
    {
        if (!unrendered) return;
        unrendered = false;
        Render();
    }

    /// <summary>A clip over samples made elsewhere (interleaved when stereo).</summary>
    public static AudioClip FromSamples(string id, float[] interleaved, int channels = 1)
    {
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels));
        var c = new AudioClip { Id = id };
        c.SetSamples(interleaved, channels);
        return c;
    }

    public override void OnLoaded()
    {
        if (file.Length > 0) LoadWav(File.ReadAllBytes(Path.Combine(ContentRoot, file)));
        else
        {
            // The notes are read now, so a bad one is a fault of the content at start; the sound is made later.
            foreach (var s in sequences) s.Expand();
            unrendered = true;
        }
    }

    /// <summary>Takes the samples of a 16-bit PCM WAV file, resampled to <see cref="SampleRate"/>.</summary>
    public void LoadWav(ReadOnlySpan<byte> wav)
    {
        unrendered = false;
        var (data, ch, rate) = WavFile.Read(wav);
        if (rate != SampleRate) data = Resample(data, ch, rate, SampleRate);
        if (gain != 1f) for (int i = 0; i < data.Length; i++) data[i] *= gain;
        SetSamples(data, ch);
    }

    /// <summary>Renders the voices and sequences into mono samples.</summary>
    public void Synthesise()
    {
        unrendered = false;
        Render();
    }

    void Render()
    {
        var all = new List<SynthVoice>(voices);
        float end = 0f;
        foreach (var s in sequences)
        {
            var (vs, seqEnd) = s.Expand();
            all.AddRange(vs);
            end = MathF.Max(end, seqEnd);
        }
        foreach (var v in all) end = MathF.Max(end, v.start + v.duration + MathF.Max(0f, v.release));
        float seconds = length > 0 ? length : end;
        var buffer = new float[Math.Max(0, (int)MathF.Ceiling(seconds * SampleRate))];
        for (int i = 0; i < all.Count; i++) Synth.Render(all[i], buffer, SampleRate, (uint)(i + 1));
        for (int i = 0; i < buffer.Length; i++) buffer[i] = SoftClip(buffer[i] * gain);
        SetSamples(buffer, 1);
    }

    void SetSamples(float[] data, int ch)
    {
        samples = data;
        channels = ch;
        version++;
    }

    // Keeps loud chords from wrapping; transparent below about 0.5.
    static float SoftClip(float x) => MathF.Abs(x) < 0.5f ? x : MathF.Sign(x) * (0.5f + 0.5f * MathF.Tanh((MathF.Abs(x) - 0.5f) / 0.5f));

    static float[] Resample(float[] src, int ch, int from, int to)
    {
        int frames = src.Length / ch;
        int outFrames = (int)((long)frames * to / from);
        var dst = new float[outFrames * ch];
        double step = (double)from / to;
        for (int f = 0; f < outFrames; f++)
        {
            double x = f * step;
            int i = (int)x;
            float k = (float)(x - i);
            int j = Math.Min(i + 1, frames - 1);
            for (int c = 0; c < ch; c++)
                dst[f * ch + c] = src[i * ch + c] + (src[j * ch + c] - src[i * ch + c]) * k;
        }
        return dst;
    }
}
