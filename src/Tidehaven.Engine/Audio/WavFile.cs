/*
 * Converts between WAVE bytes and interleaved float samples, holding no state between calls. Read
 * walks the chunks in file order, remembers the fields of the format chunk, skips chunks it does
 * not know and returns at the first data chunk, so the format must come before the data.
 * AudioClip.LoadWav takes that result and resamples it when the rate differs. Write lays out a
 * fixed 44-byte header followed by the samples.
 */
using System.Buffers.Binary;

namespace Tidehaven.Engine;

/// <summary>Reads and writes the RIFF WAVE files the project makes: 16-bit PCM, mono or stereo.</summary>
public static class WavFile
{
    /// <summary>Decodes 16-bit PCM into interleaved floats in [-1, 1].</summary>
    public static (float[] samples, int channels, int sampleRate) Read(ReadOnlySpan<byte> data)
    {
        // The RIFF size in bytes 4 to 7 is not consulted; the walk is bounded by the length of the
        // span instead.
        if (data.Length < 12 || !data[..4].SequenceEqual("RIFF"u8) || !data.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException("not a RIFF WAVE file");
        // Zeros mean no format chunk seen yet, so a data chunk that comes first fails the format
        // test below.
        int channels = 0, rate = 0, bits = 0, format = 0;
        int pos = 12;
        while (pos + 8 <= data.Length)
        {
            var id = data.Slice(pos, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(data.Slice(pos + 4, 4));
            int body = pos + 8;
            if (size < 0 || body + size > data.Length) size = data.Length - body; // a truncated last chunk reads as far as it goes
            if (id.SequenceEqual("fmt "u8))
            {
                // The fields read here end at byte 16; a longer chunk is accepted and its extra
                // bytes are skipped.
                if (size < 16) throw new InvalidDataException("WAVE format chunk is too short");
                format = BinaryPrimitives.ReadUInt16LittleEndian(data.Slice(body, 2));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(data.Slice(body + 2, 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(data.Slice(body + 4, 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(data.Slice(body + 14, 2));
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (format != 1 || bits != 16) throw new InvalidDataException($"only 16-bit PCM is read (format {format}, {bits} bits)");
                if (channels is < 1 or > 2) throw new InvalidDataException($"{channels} channels: only mono and stereo are read");
                if (rate <= 0) throw new InvalidDataException("WAVE sample rate is not positive");
                // Halving drops an odd last byte: 5 bytes give 2 samples.
                int n = size / 2;
                var samples = new float[n];
                for (int i = 0; i < n; i++)
                    samples[i] = BinaryPrimitives.ReadInt16LittleEndian(data.Slice(body + i * 2, 2)) / 32768f;
                return (samples, channels, rate);
            }
            // Chunks are padded to an even length that their size leaves out: a body at 20 of size
            // 5 puts the next header at 26.
            pos = body + size + (size & 1);
        }
        throw new InvalidDataException("WAVE file has no data chunk");
    }

    /// <summary>Encodes interleaved floats as a 16-bit PCM WAVE file.</summary>
    public static byte[] Write(ReadOnlySpan<float> samples, int channels, int sampleRate)
    {
        int dataBytes = samples.Length * 2;
        var b = new byte[44 + dataBytes];
        var s = b.AsSpan();
        "RIFF"u8.CopyTo(s);
        // Counts all that follows this field: 100 samples make 200 data bytes, 236 here and a
        // 244-byte array.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(s[22..], (ushort)channels);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], sampleRate * channels * 2);
        BinaryPrimitives.WriteUInt16LittleEndian(s[32..], (ushort)(channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataBytes);
        for (int i = 0; i < samples.Length; i++)
        {
            // Clamping keeps the product within a short, so loud samples flatten at 32767 or
            // -32767 and do not wrap.
            float v = Math.Clamp(samples[i], -1f, 1f);
            BinaryPrimitives.WriteInt16LittleEndian(s[(44 + i * 2)..], (short)MathF.Round(v * 32767f));
        }
        return b;
    }
}
