using System.Globalization;
using System.Text;
using Tidehaven.Engine;

namespace Tidehaven.Game.Persistence;

/// <summary>
/// The mirror of everything written through the preferences store: scrambled key → unscrambled int, float or
/// string, in the order of first write. Its file, little-endian: an int32 record count, then per record the key
/// (7-bit-encoded byte length, UTF-8), a type byte (0 int32, 1 float32, 2 string) and the value. Bytes after the
/// last record are left over from a longer earlier write and never read.
/// </summary>
public class DataHash
{
    // Unpaired surrogates become U+FFFD instead of failing the whole mirror write.
    internal static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);

    public OrderedDictionary<string, object> data = new(StringComparer.Ordinal);

    /// <summary>Stores or replaces the pair; a replaced key keeps its place.</summary>
    public void set(string key, object value) => data[key] = value;

    /// <summary>The map serialised into a new memory stream, positioned at its start.</summary>
    public MemoryStream save()
    {
        var stream = new MemoryStream();
        using (var writer = new BinaryWriter(stream, Utf8, leaveOpen: true)) save(writer);
        stream.Position = 0;
        return stream;
    }

    public void save(BinaryWriter writer)
    {
        writer.Write(data.Count);
        foreach (var (key, value) in data)
        {
            writer.Write(key);
            switch (value)
            {
                case int n:
                    writer.Write((byte)0);
                    writer.Write(n);
                    break;
                case float f:
                    writer.Write((byte)1);
                    writer.Write(f);
                    break;
                default:
                    writer.Write((byte)2);
                    writer.Write(Convert.ToString(value, CultureInfo.InvariantCulture) ?? "");
                    break;
            }
        }
    }

    /// <summary>
    /// Reads a mirror file. Data that ends before the record count is reached (an empty file too) stops the
    /// reading quietly with the pairs read so far; a malformed length prefix is thrown to the caller.
    /// </summary>
    public static OrderedDictionary<string, object> load(BinaryReader reader)
    {
        var map = new OrderedDictionary<string, object>(StringComparer.Ordinal);
        try
        {
            int count = reader.ReadInt32();
            for (int i = 0; i < count; i++)
            {
                string key = reader.ReadString();
                byte type = reader.ReadByte();
                object value = type switch
                {
                    0 => reader.ReadInt32(),
                    1 => reader.ReadSingle(),
                    _ => reader.ReadString(),
                };
                map[key] = value;
            }
        }
        catch (EndOfStreamException) { }
        return map;
    }

    /// <summary>Adds each entry whose key is not present yet; present keys keep their values.</summary>
    public void concat(IEnumerable<KeyValuePair<string, object>> map)
    {
        foreach (var (key, value) in map) data.TryAdd(key, value);
    }

    public static void print(IEnumerable<KeyValuePair<string, object>> map)
    {
        Log.Info("Data: ");
        foreach (var (key, value) in map) Log.Info(key + ": " + Convert.ToString(value, CultureInfo.InvariantCulture));
    }
}
