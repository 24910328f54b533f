using System.Globalization;

namespace Tidehaven.Engine;

public enum Waveform { Sine, Square, Triangle, Saw, Noise }

/// <summary>
/// One tone or noise burst of a synthesised clip, shaped by an attack-decay-sustain-release envelope. The tone sounds
/// for <see cref="duration"/> seconds from <see cref="start"/>, then fades over <see cref="release"/>.
/// </summary>
[Serializable]
public sealed class SynthVoice
{
    public Waveform wave = Waveform.Sine;
    /// <summary>Hertz; for noise, how often a new random value is drawn (0: every sample).</summary>
    public float frequency = 440f;
    /// <summary>A note name ("A4", "C#5", "Eb3") that sets the frequency when given.</summary>
    public string note = "";
    /// <summary>Slides the pitch to this frequency over the voice; 0 keeps it steady.</summary>
    public float endFrequency;
    public float start;
    public float duration = 0.2f;
    public float volume = 0.5f;
    public float attack = 0.005f;
    public float decay = 0.05f;
    /// <summary>Level held after the decay, as a fraction of the volume.</summary>
    public float sustain = 0.7f;
    public float release = 0.05f;
    /// <summary>Fraction of each square cycle spent high.</summary>
    public float duty = 0.5f;
}

/// <summary>
/// A short tune written as note tokens separated by spaces: "C5", "C5:2" (two steps), "-" (a rest), "C4+E4+G4"
/// (a chord). Each step lasts <see cref="stepBeats"/> beats at <see cref="bpm"/>.
/// </summary>
[Serializable]
public sealed class SynthSequence
{
    public Waveform wave = Waveform.Triangle;
    public string notes = "";
    public float bpm = 120f;
    public float stepBeats = 0.5f;
    public float start;
    public int repeat = 1;
    public float volume = 0.3f;
    /// <summary>Fraction of each step the note sounds before its release.</summary>
    public float gate = 0.8f;
    public float attack = 0.01f;
    public float decay = 0.08f;
    public float sustain = 0.6f;
    public float release = 0.05f;

    public float StepSeconds => 60f / MathF.Max(1f, bpm) * stepBeats;

    /// <summary>The voices the sequence plays and the seconds it lasts.</summary>
    public (List<SynthVoice> voices, float end) Expand()
    {
        var list = new List<SynthVoice>();
        float step = StepSeconds, t = start;
        var tokens = notes.Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        for (int r = 0; r < Math.Max(1, repeat); r++)
        {
            foreach (var token in tokens)
            {
                var (pitch, steps) = SplitLength(token);
                float len = step * steps;
                if (pitch != "-" && pitch.Length > 0)
                {
                    foreach (var n in pitch.Split('+'))
                        list.Add(new SynthVoice
                        {
                            wave = wave, frequency = Synth.NoteFrequency(n), start = t, duration = len * gate, volume = volume,
                            attack = attack, decay = decay, sustain = sustain, release = release,
                        });
                }
                t += len;
            }
        }
        return (list, t);
    }

    static (string pitch, float steps) SplitLength(string token)
    {
        int colon = token.IndexOf(':');
        if (colon < 0) return (token, 1f);
        return float.TryParse(token[(colon + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out float k) && k > 0
            ? (token[..colon], k)
            : throw new FormatException($"'{token}' has no valid length after ':'");
    }
}

/// <summary>The oscillators and envelopes that turn voice definitions into samples.</summary>
public static class Synth
{
    static readonly Dictionary<char, int> semitones = new() { ['C'] = -9, ['D'] = -7, ['E'] = -5, ['F'] = -4, ['G'] = -2, ['A'] = 0, ['B'] = 2 };

    /// <summary>Equal-tempered frequency of a note name with A4 at 440 Hz: "A4", "C#5", "Eb3".</summary>
    public static float NoteFrequency(string name)
    {
        var s = name.Trim();
        if (s.Length < 2 || !semitones.TryGetValue(char.ToUpperInvariant(s[0]), out int semi))
            throw new FormatException($"'{name}' is not a note name");
        int i = 1;
        while (i < s.Length && (s[i] == '#' || s[i] == 'b')) { semi += s[i] == '#' ? 1 : -1; i++; }
        if (!int.TryParse(s[i..], NumberStyles.Integer, CultureInfo.InvariantCulture, out int octave))
            throw new FormatException($"'{name}' has no octave");
        return 440f * MathF.Pow(2f, (semi + (octave - 4) * 12) / 12f);
    }

    /// <summary>Adds one voice into a mono buffer at <paramref name="rate"/> samples per second.</summary>
    public static void Render(SynthVoice v, float[] into, int rate, uint seed)
    {
        float freq = v.note.Length > 0 ? NoteFrequency(v.note) : v.frequency;
        float endFreq = v.endFrequency > 0 ? v.endFrequency : freq;
        int first = (int)MathF.Round(v.start * rate);
        float total = v.duration + MathF.Max(0f, v.release);
        int count = (int)MathF.Ceiling(total * rate);
        double phase = 0;
        uint rng = seed * 2654435761u | 1u;
        float noiseValue = 0f;
        double noiseClock = 1;
        for (int i = 0; i < count; i++)
        {
            int at = first + i;
            if (at < 0) continue;
            if (at >= into.Length) break;
            float t = i / (float)rate;
            float f = v.duration > 0 ? freq + (endFreq - freq) * MathF.Min(1f, t / v.duration) : freq;
            float sample;
            if (v.wave == Waveform.Noise)
            {
                noiseClock += f > 0 ? f / rate : 1;
                if (noiseClock >= 1)
                {
                    noiseClock -= Math.Floor(noiseClock);
                    rng ^= rng << 13; rng ^= rng >> 17; rng ^= rng << 5;
                    noiseValue = (rng >> 8) * (2f / 16777216f) - 1f;
                }
                sample = noiseValue;
            }
            else
            {
                float p = (float)phase;
                sample = v.wave switch
                {
                    Waveform.Square => p < v.duty ? 1f : -1f,
                    Waveform.Triangle => p < 0.5f ? 4f * p - 1f : 3f - 4f * p,
                    Waveform.Saw => 2f * p - 1f,
                    _ => MathF.Sin(p * MathF.Tau),
                };
                phase += f / rate;
                phase -= Math.Floor(phase);
            }
            into[at] += sample * v.volume * Envelope(v, t);
        }
    }

    /// <summary>Envelope level at <paramref name="t"/> seconds into the voice.</summary>
    public static float Envelope(SynthVoice v, float t)
    {
        float level;
        if (v.attack > 0 && t < v.attack) level = t / v.attack;
        else if (v.decay > 0 && t < v.attack + v.decay) level = 1f - (1f - v.sustain) * ((t - v.attack) / v.decay);
        else level = v.sustain;
        if (t <= v.duration) return level;
        float held = HeldLevel(v);
        return v.release > 0 ? MathF.Max(0f, held * (1f - (t - v.duration) / v.release)) : 0f;
    }

    static float HeldLevel(SynthVoice v)
    {
        float d = v.duration;
        if (v.attack > 0 && d < v.attack) return d / v.attack;
        if (v.decay > 0 && d < v.attack + v.decay) return 1f - (1f - v.sustain) * ((d - v.attack) / v.decay);
        return v.sustain;
    }
}
