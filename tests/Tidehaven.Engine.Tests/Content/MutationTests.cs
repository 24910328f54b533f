/*
 * Feeds damaged copies of valid scene, template, sprite and PNG data to their loaders and accepts
 * one kind of exception from each. Each test builds a valid input, then passes it with a seed, a
 * round count, a load step and an exception filter to Mutator.Survives. MendCrcs sits between
 * mutation and decoding in one PNG case, using the local Crc32.
 */
using System.Buffers.Binary;
using System.Text;
using Tidehaven.Engine;

namespace Tidehaven.Engine.Tests.Content;

/// <summary>
/// Valid files damaged from a fixed seed: every loader of outside data ends each one in its own error, in bounded
/// time and memory.
/// </summary>
public class MutationTests
{
    const string Sheet = """
        // A sheet of four frames.
        ppu 16
        pivot 0.5 0.05
        border 1 1 1 1
        cell 2 2
        legend
        . clear
        a sea
        b sand
        n navy
        pixels
        ab.n
        banb
        nn..
        .abb
        """;

    [Theory]
    [InlineData("scenes/Main.json", 1)]
    [InlineData("templates/boats.json", 2)]
    public void Damaged_scene_and_template_files_end_in_a_content_error(string path, int seed)
    {
        using var f = new ContentFixture(("build.json", LoaderTests.Build), ("templates/boats.json", LoaderTests.Templates), ("scenes/Main.json", LoaderTests.Scene));
        var valid = File.ReadAllBytes(Path.Combine(f.Root, path));
        // Loading the undamaged files first shows that later errors come from the damage, not from
        // a broken fixture.
        f.Open().CheckAllScenes();

        Mutator.Survives(valid, seed, 1500, data =>
        {
            f.WriteBytes(path, data);
            f.Open().CheckAllScenes();
        }, ex => ex is ContentException);
    }

    [Fact]
    public void Damaged_sprite_grids_end_in_a_content_error()
    {
        var palette = Palette.Parse(ContentFixture.Palette, "palette");
        Assert.Equal(4, SpriteFile.Parse(Sheet, "s.sprite", "s", palette).Count);

        Mutator.Survives(Encoding.UTF8.GetBytes(Sheet), 3, 3000,
            data => SpriteFile.Parse(Encoding.UTF8.GetString(data), "s.sprite", "s", palette),
            ex => ex is ContentException);
    }

    [Theory]
    [InlineData(4, false)]
    [InlineData(5, true)]
    public void Damaged_pngs_end_in_invalid_data(int seed, bool mendChecksums)
    {
        var image = new ImageData(7, 5);
        // 37 is odd, so the 140 bytes all differ modulo 256 and the image has no repeated runs.
        for (int i = 0; i < image.Pixels.Length; i++) image.Pixels[i] = (byte)(i * 37);
        var valid = Png.Encode(image);

        // With the checksums mended the damage reaches past them, into the header and the pixel data.
        Mutator.Survives(valid, seed, 3000, data => Png.Decode(mendChecksums ? MendCrcs(data) : data), ex => ex is InvalidDataException);
    }

    /// <summary>Rewrites the CRC of every chunk that fits in the data.</summary>
    internal static byte[] MendCrcs(byte[] data)
    {
        var copy = (byte[])data.Clone();
        // Chunks start after the 8-byte signature. A chunk takes at least 12 bytes: length, type
        // and CRC around an empty body.
        int pos = 8;
        while (pos + 12 <= copy.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(copy.AsSpan(pos));
            // Damage can make the length negative or huge. Adding in long keeps the sum from
            // overflowing, and stopping here leaves the remaining bytes as they were.
            if (length < 0 || pos + 12L + length > copy.Length) break;
            BinaryPrimitives.WriteUInt32BigEndian(copy.AsSpan(pos + 8 + length), Crc32(copy.AsSpan(pos + 4, 4 + length)));
            pos += 12 + length;
        }
        return copy;
    }

    static uint Crc32(ReadOnlySpan<byte> bytes)
    {
        uint c = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        }
        return ~c;
    }
}
