/*
 * Pins the byte layout that DataHash.save writes and how DataHash.load reads it back, including
 * files that are cut, stale at the end or malformed. Hash builds a map, Bytes serializes it and
 * Read loads an array again; the tests either compare exact bytes or alter them between the two
 * steps.
 */
using System.Text;
using Tidehaven.Game.Persistence;

namespace Tidehaven.Game.Tests.Persistence;

public class DataHashTests
{
    static byte[] Bytes(DataHash hash) => hash.save().ToArray();

    static DataHash Hash(params (string key, object value)[] pairs)
    {
        var hash = new DataHash();
        foreach (var (key, value) in pairs) hash.set(key, value);
        return hash;
    }

    static List<KeyValuePair<string, object>> Read(byte[] bytes)
    {
        using var reader = new BinaryReader(new MemoryStream(bytes));
        // ToList drains the records before the reader is disposed, and makes any read error
        // surface inside this call.
        return DataHash.load(reader).ToList();
    }

    [Fact]
    public void One_int_pair_is_the_eleven_bytes_of_count_key_type_and_value()
    {
        // Four bytes of count, the key's length 1, 0x4B for K, type 0 for an int and 7 as four
        // little-endian bytes: 4 + 1 + 1 + 1 + 4 = 11.
        Assert.Equal(new byte[] { 0x01, 0, 0, 0, 0x01, 0x4B, 0x00, 0x07, 0, 0, 0 }, Bytes(Hash(("K", 7))));
    }

    [Fact]
    public void Floats_and_strings_carry_their_type_byte_and_little_endian_values()
    {
        var bytes = Bytes(Hash(("f", 12.5f), ("s", "ab")));

        // 12.5f has the bits 0x41480000, stored lowest byte first after type 1; a string has type
        // 2 and its own length prefix.
        Assert.Equal(new byte[]
        {
            0x02, 0, 0, 0,
            0x01, (byte)'f', 0x01, 0x00, 0x00, 0x48, 0x41,
            0x01, (byte)'s', 0x02, 0x02, (byte)'a', (byte)'b',
        }, bytes);
    }

    [Fact]
    public void A_rewritten_key_keeps_its_first_place_and_takes_the_new_value()
    {
        var hash = Hash(("b", 1), ("a", 2), ("c", 3));
        hash.set("a", "two");

        var read = Read(Bytes(hash));
        Assert.Equal(new[] { "b", "a", "c" }, read.Select(p => p.Key));
        Assert.Equal("two", read[1].Value);
        Assert.Equal(3, read[2].Value);
    }

    [Fact]
    public void Lengths_count_utf8_bytes_and_long_keys_take_a_two_byte_prefix()
    {
        var key = new string('k', 130);
        var bytes = Bytes(Hash((key, "ção")));

        // 130 is 2 + 1 × 128: the first byte holds the low seven bits with the continuation bit
        // set (0x82), the second holds 1.
        Assert.Equal(new byte[] { 0x82, 0x01 }, bytes[4..6]);
        int valueAt = 4 + 2 + 130 + 1;
        // Three characters but five bytes, as ç and ã take two each in UTF-8.
        Assert.Equal(5, bytes[valueAt]);
        Assert.Equal("ção", Encoding.UTF8.GetString(bytes, valueAt + 1, 5));
        Assert.Equal("ção", Read(bytes).Single().Value);
    }

    [Fact]
    public void A_file_shorter_than_its_count_yields_the_whole_records_before_the_cut()
    {
        var full = Bytes(Hash(("a", 1), ("b", 2.5f), ("c", "three"), ("d", 4), ("e", 5)));
        full[0] = 5;
        var three = Bytes(Hash(("a", 1), ("b", 2.5f), ("c", "three")));
        // Three whole records and half of the fourth.
        var cut = full[..(three.Length + 2)];

        // The two extra bytes are the fourth key's length and letter, so the data ends before its
        // type byte while the count still promises five records. Reading stops there without an
        // exception.
        var read = Read(cut);

        Assert.Equal(new[] { "a", "b", "c" }, read.Select(p => p.Key));
        Assert.Equal(2.5f, read[1].Value);
    }

    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 1, 0 })]
    [InlineData(new byte[] { 0, 0, 0, 0 })]
    [InlineData(new byte[] { 0xFF, 0xFF, 0xFF, 0xFF, 1 })]
    public void An_empty_new_or_negative_count_file_is_an_empty_map(byte[] bytes)
    {
        // In turn: no bytes, fewer than the four of a count, a count of 0, and a count of -1 with
        // a stray byte after it.
        Assert.Empty(Read(bytes));
    }

    [Fact]
    public void A_shorter_rewrite_leaves_the_old_tail_and_reads_back_only_the_new_records()
    {
        using var file = new MemoryStream();
        var longer = Bytes(Hash(("first", "a long value here"), ("second", 2)));
        file.Write(longer);
        var shorter = Bytes(Hash(("x", 1)));
        file.Position = 0;
        file.Write(shorter);

        // Writing from position 0 doesn't shorten the stream, so only the count of 1 keeps the
        // reader out of the old tail.
        var bytes = file.ToArray();
        Assert.Equal(longer.Length, bytes.Length);
        Assert.Equal(longer[shorter.Length..], bytes[shorter.Length..]);
        var read = Read(bytes);
        Assert.Equal("x", Assert.Single(read).Key);
    }

    [Fact]
    public void A_type_byte_above_two_reads_as_a_string_record()
    {
        var bytes = Bytes(Hash(("k", "v"), ("n", 9)));
        // Index 6 is the first record's type byte, after four bytes of count, the key's length and
        // the key.
        bytes[6] = 3;

        var read = Read(bytes);
        Assert.Equal("v", read[0].Value);
        Assert.Equal(9, read[1].Value);
    }

    [Theory]
    [InlineData(new byte[] { 1, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0x01 })]
    [InlineData(new byte[] { 1, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 0x0F })]
    public void A_malformed_length_prefix_is_thrown_to_the_caller(byte[] bytes)
    {
        var ex = Record.Exception(() => Read(bytes));
        // "and" binds tighter than "or", so a FormatException passes, as does an IOException other
        // than EndOfStreamException, which would mean a mere cut. The first prefix runs past five
        // bytes; the second decodes to -1.
        Assert.True(ex is FormatException or IOException and not EndOfStreamException, ex?.ToString());
    }

    [Fact]
    public void Concat_adds_only_the_keys_not_present()
    {
        var hash = Hash(("a", 1));
        hash.concat(new Dictionary<string, object> { ["a"] = 2, ["b"] = 3 });
        // The value already held wins: "a" stays 1 and only "b" is added.
        Assert.Equal(new KeyValuePair<string, object>[] { new("a", 1), new("b", 3) }, hash.data.ToArray());
    }
}
