/*
 * Loads 3000 damaged copies of one valid serialized DataHash and gathers whatever goes wrong. The
 * test saves a map of sixteen records while noting where its count and length prefixes sit, then
 * hands the bytes, those offsets and HugeNumbers to FileMutations; the callback loads each
 * resulting case.
 */
using Tidehaven.Game.Persistence;

namespace Tidehaven.Game.Tests.Persistence;

public class DataHashMutationTests
{
    static readonly byte[][] HugeNumbers =
    {
        BitConverter.GetBytes(int.MaxValue), BitConverter.GetBytes(1 << 30), BitConverter.GetBytes(-1), BitConverter.GetBytes(int.MinValue),
        // 7-bit length prefixes: int.MaxValue, 2^30, 2^28 - 1, and one byte too many.
        new byte[] { 0xFF, 0xFF, 0xFF, 0xFF, 0x07 }, new byte[] { 0x80, 0x80, 0x80, 0x80, 0x04 }, new byte[] { 0xFF, 0xFF, 0xFF, 0x7F },
        new byte[] { 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0x01 },
    };

    [Fact]
    public void Damaged_copies_of_a_valid_mirror_load_without_fault_and_a_truncated_one_yields_a_prefix()
    {
        var hash = new DataHash();
        var offsets = new List<int> { 0 };
        // The offsets of the count, of each key's length prefix and of each string value's.
        for (int i = 0; i < 16; i++)
        {
            // Records are appended in order, so the length before a set is where the next record,
            // and thus its key's prefix, begins.
            offsets.Add((int)hash.save().Length);
            var value = (i % 3) switch { 0 => i, 1 => i + 0.5f, _ => (object)(new string('~', i * 20) + "ção") };
            hash.set(new string((char)('a' + i), i * 9), value);
            if (value is string text)
            {
                int length = DataHash.Utf8.GetByteCount(text);
                // Steps back from the end over the text and its prefix, one byte below 128 and two
                // above: at i = 8 the text takes 160 + 5 = 165 bytes, so its prefix starts 167
                // bytes from the end.
                offsets.Add((int)hash.save().Length - length - (length < 128 ? 1 : 2));
            }
        }
        var valid = hash.save().ToArray();
        var pairs = hash.data.ToList();

        var faults = FileMutations.Faults(FileMutations.From(valid, seed: 20261227, count: 3000, HugeNumbers, offsets), c =>
        {
            using var reader = new BinaryReader(new MemoryStream(c.Bytes, writable: false), DataHash.Utf8);
            var read = DataHash.load(reader).ToList();
            if (c.Kind == FileMutations.Truncation && !read.SequenceEqual(pairs.Take(read.Count)))
                throw new InvalidDataException("a cut-off mirror read more than the whole records before the cut");
        }, isOwnError: ex => ex is FormatException or IOException);

        Assert.Empty(faults);
    }
}
