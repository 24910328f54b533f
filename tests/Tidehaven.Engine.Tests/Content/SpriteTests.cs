/*
 * Checks sprite text parsing, sheet cutting, the error messages for broken files, and PNG encoding
 * and decoding. Sprite cases parse text directly against the shared palette, or go through a
 * ContentFixture when the pixels come from a PNG on disk. Decoder cases mostly use PNG bytes
 * assembled here: Chunk appends one framed chunk to a list, and FilteredPng builds a whole image
 * with chosen row filters. That keeps those cases independent of Png.Encode, which has its own
 * round trip test.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;
using Tidehaven.Engine;

namespace Tidehaven.Engine.Tests.Content;

public class SpriteTests
{
    /// <summary>
    /// Shared by the parsing tests; the colours expected from a grid are looked up here by name.
    /// </summary>
    static readonly Palette Colours = Palette.Parse(ContentFixture.Palette, "palette");

    [Fact]
    public void A_grid_becomes_an_image_with_its_pivot_pixels_per_unit_and_border()
    {
        var sprites = SpriteFile.Parse("""
            // a tiny framed panel
            ppu 8
            pivot 0.5 0
            border 1 1 1 1
            legend
            . clear
            n navy
            s sand
            pixels
            .nn.
            nssn
            """, "panel.sprite", "panel", Colours);

        var s = Assert.Single(sprites);
        Assert.Equal(("panel", 8f, new Vector2(0.5f, 0), new Vector4(1, 1, 1, 1)), (s.Id, s.PixelsPerUnit, s.Pivot, s.Border));
        Assert.Equal((4, 2, new Rect(0, 0, 4, 2)), (s.Image.Width, s.Image.Height, s.Rect));
        Assert.Equal(Color.Clear, s.Image.GetPixel(0, 0));
        Assert.Equal(Colours["navy"], s.Image.GetPixel(1, 0));   // row 0 is the top row
        Assert.Equal(Colours["sand"], s.Image.GetPixel(1, 1));
        // World size is the pixel size over pixels per unit: 4 / 8 = 0.5 wide and 2 / 8 = 0.25
        // high.
        Assert.Equal(new Vector2(0.5f, 0.25f), s.WorldSize);
    }

    [Fact]
    public void A_sheet_is_cut_into_numbered_frames_in_reading_order_sharing_one_image()
    {
        // The 4x2 image holds four 2x1 cells. Numbering runs left to right and then down, so
        // water_2 starts at x 0, y 1.
        var sprites = SpriteFile.Parse("cell 2 1\nlegend\na sea\nb sand\npixels\naabb\nbbaa\n", "w.sprite", "water", Colours);
        Assert.Equal(new[] { "water_0", "water_1", "water_2", "water_3" }, sprites.Select(s => s.Id));
        Assert.Equal(new[] { new Rect(0, 0, 2, 1), new Rect(2, 0, 2, 1), new Rect(0, 1, 2, 1), new Rect(2, 1, 2, 1) }, sprites.Select(s => s.Rect));
        Assert.All(sprites, s => Assert.Same(sprites[0].Image, s.Image));
    }

    /// <summary>
    /// Line numbers count from 1 and include the header lines. The cell mismatch has no line number
    /// because it depends on the finished image: 3 pixels do not divide by 2. 1e39 is beyond the
    /// range of a float and 99999999999 beyond that of an int, so both check that overflow is
    /// reported rather than passed on.
    /// </summary>
    [Theory]
    [InlineData("legend\na sea\npixels\nab\n", "line 4: 'b' is not in the legend")]
    [InlineData("legend\na sea\npixels\naa\na\n", "line 5: row is 1 pixels wide, the first is 2")]
    [InlineData("legend\na teal\npixels\na\n", "line 2: 'teal' is not a palette colour")]
    [InlineData("ppu 0\nlegend\na sea\npixels\na\n", "line 1: ppu must be above 0")]
    [InlineData("size 4\n", "line 1: unknown line 'size'")]
    [InlineData("cell 2 2\nlegend\na sea\npixels\naaa\n", "cell: a 3x1 image does not divide into 2x2 cells")]
    [InlineData("ppu NaN\nlegend\na sea\npixels\na\n", "line 1: 'NaN' is not a number")]
    [InlineData("pivot 0.5 Infinity\n", "line 1: 'Infinity' is not a number")]
    [InlineData("border 1e39 0 0 0\n", "line 1: '1e39' is not a number")]
    [InlineData("cell 99999999999 1\n", "line 1: cells are at most 8192 pixels a side")]
    public void A_broken_sprite_file_names_the_line_at_fault(string text, string expected)
    {
        var ex = Assert.Throws<ContentException>(() => SpriteFile.Parse(text, "content/art/x.sprite", "x", Colours));
        Assert.Equal($"content/art/x.sprite: x: {expected}", ex.Message);
    }

    [Fact]
    public void Png_round_trips_rgba_and_a_sprite_file_can_take_its_pixels_from_one()
    {
        var image = new ImageData(3, 2);
        image.SetPixel(0, 0, Color.FromBytes(10, 20, 30, 40));
        image.SetPixel(2, 1, Color.FromBytes(250, 128, 1, 255));
        var decoded = Png.Decode(Png.Encode(image));
        Assert.Equal(image.Pixels, decoded.Pixels);

        // The cell size cuts the 3x2 image into two rows, boat_0 and boat_1.
        using var f = new ContentFixture(("art/boat.sprite", "cell 3 1\nimage boat.png\n"));
        f.WriteBytes("art/boat.png", Png.Encode(image));
        var lib = f.Open();
        // Pixel coordinates are those of the whole image, not of the frame, so the bottom row is y
        // 1 even for boat_1.
        Assert.Equal(Color.FromBytes(250, 128, 1, 255), lib.Get<Sprite>("boat_1")!.Image.GetPixel(2, 1));
        Assert.Contains("art/boat.png", lib.FilesRead);
    }

    [Fact]
    public void Png_rows_with_every_filter_decode_for_rgb_and_rgba()
    {
        var rng = new Random(7);
        foreach (int channels in new[] { 3, 4 })
        {
            int w = 5, h = 5;
            var raw = new byte[w * h * channels];
            rng.NextBytes(raw);
            // With five rows and five filters, each row gets its own. Row 0 is unfiltered, so the
            // filters that look upwards have a real row above them.
            var image = Png.Decode(FilteredPng(w, h, channels, raw, filters: new byte[] { 0, 1, 2, 3, 4 }));
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    int i = (y * w + x) * channels;
                    // RGB data carries no alpha, so the decoder has to fill in 255.
                    var expected = Color.FromBytes(raw[i], raw[i + 1], raw[i + 2], channels == 4 ? raw[i + 3] : (byte)255);
                    Assert.Equal(expected, image.GetPixel(x, y));
                }
        }
    }

    [Theory]
    [InlineData("damaged", "PNG chunk IHDR is damaged (CRC)")]
    [InlineData("truncated", "PNG chunk runs past the end of the file")]
    [InlineData("not png", "not a PNG file")]
    public void Png_refuses_a_damaged_file(string damage, string message)
    {
        var bytes = Png.Encode(new ImageData(2, 2));
        bytes = damage switch
        {
            "damaged" => bytes.Select((b, i) => i == 17 ? (byte)(b ^ 1) : b).ToArray(),
            "truncated" => bytes[..30],
            _ => "hello, this is no image"u8.ToArray(),
        };
        Assert.Equal(message, Assert.Throws<InvalidDataException>(() => Png.Decode(bytes)).Message);
    }

    /// <summary>
    /// At four bytes a pixel, 4096x4096 is exactly 64 MB and passes the size limit, so it fails on
    /// its data instead. 8192x2049 is 32768 bytes over, which the message rounds to 64 MB. The last
    /// row needs about 16 MB but carries 16 KB of random bytes that hardly compress, so it fails
    /// with a different message from the first.
    /// </summary>
    [Theory]
    [InlineData(4096, 4096, 10, false, "PNG pixel data is too short for its size")] // under 70 bytes in all
    [InlineData(8192, 8192, 10, false, "PNG size 8192x8192 would decode to 256 MB, more than the 64 MB allowed")]
    [InlineData(8192, 2049, 10, false, "PNG size 8192x2049 would decode to 64 MB, more than the 64 MB allowed")]
    [InlineData(2048, 2048, 16 * 1024, true, "PNG pixel data is too short")] // enough data to pass a first look
    public void Png_claiming_more_pixels_than_its_data_holds_is_refused_without_allocating_for_them(int w, int h, int payload, bool incompressible, string message)
    {
        var pixels = new byte[payload];
        if (incompressible) new Random(7).NextBytes(pixels);
        using var z = new MemoryStream();
        // Disposing the compressor writes out its last bytes, and the true argument leaves z open,
        // so z.ToArray below sees a complete stream.
        using (var zs = new ZLibStream(z, CompressionLevel.Fastest, true)) zs.Write(pixels);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, w);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), h);
        ihdr[8] = 8;
        ihdr[9] = 6;
        var png = new List<byte> { 137, 80, 78, 71, 13, 10, 26, 10 };
        Chunk(png, "IHDR", ihdr);
        Chunk(png, "IDAT", z.ToArray());
        Chunk(png, "IEND", Array.Empty<byte>());
        var bytes = png.ToArray();
        if (!incompressible) Assert.InRange(bytes.Length, 60, 68);

        // Taken after the file is built, so only the decoding, its exception and the asserts count
        // towards the 1 MB limit.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Equal(message, Assert.Throws<InvalidDataException>(() => Png.Decode(bytes)).Message);
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, 1 << 20);
    }

    [Fact]
    public void A_sprite_image_outside_the_content_folder_is_refused()
    {
        // The path is relative to the sprite's folder: the first step up leaves art, the second
        // leaves the content folder.
        using var f = new ContentFixture(("art/evil.sprite", "image ../../outside.png\n"));
        var ex = Assert.Throws<ContentException>(() => f.Open());
        Assert.Equal("content/art/evil.sprite: evil: image: '../../outside.png': images are PNG files inside the content folder", ex.Message);
    }

    /// <summary>A PNG whose rows use the given filters, written the long way so the decoder is checked against the format itself.</summary>
    static byte[] FilteredPng(int w, int h, int channels, byte[] raw, byte[] filters)
    {
        int stride = w * channels;
        var data = new List<byte>();
        for (int y = 0; y < h; y++)
        {
            byte ft = filters[y % filters.Length];
            data.Add(ft);
            for (int i = 0; i < stride; i++)
            {
                int x = raw[y * stride + i];
                // a, b and c are the bytes to the left, above, and above left, one pixel being
                // channels bytes wide. Neighbours outside the image count as 0. They come from the
                // unfiltered data because a decoder has already restored those bytes when it needs
                // them.
                int a = i >= channels ? raw[y * stride + i - channels] : 0;
                int b = y > 0 ? raw[(y - 1) * stride + i] : 0;
                int c = y > 0 && i >= channels ? raw[(y - 1) * stride + i - channels] : 0;
                int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                // The last case is the Paeth predictor, which picks the neighbour nearest to a + b
                // - c, with ties going to a, then b. For a 10, b 20 and c 15 the estimate is 15,
                // so c wins.
                int predictor = ft switch { 0 => 0, 1 => a, 2 => b, 3 => (a + b) / 2, _ => pa <= pb && pa <= pc ? a : pb <= pc ? b : c };
                // The cast keeps the low eight bits: 5 less a predictor of 10 is stored as 251,
                // and 251 + 10 wraps back to 5 on decoding.
                data.Add((byte)(x - predictor));
            }
        }
        using var z = new MemoryStream();
        using (var zs = new ZLibStream(z, CompressionLevel.Fastest, true)) zs.Write(data.ToArray());

        var png = new List<byte> { 137, 80, 78, 71, 13, 10, 26, 10 };
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, w);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), h);
        ihdr[8] = 8;
        ihdr[9] = (byte)(channels == 4 ? 6 : 2);
        Chunk(png, "IHDR", ihdr);
        Chunk(png, "IDAT", z.ToArray());
        Chunk(png, "IEND", Array.Empty<byte>());
        return png.ToArray();
    }

    /// <summary>
    /// Appends length, type, body and CRC, with both numbers big-endian. The length counts the body
    /// alone, while the CRC covers type and body, which is why those two are joined first.
    /// </summary>
    static void Chunk(List<byte> png, string type, byte[] body)
    {
        var len = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, body.Length);
        png.AddRange(len);
        var typed = System.Text.Encoding.ASCII.GetBytes(type).Concat(body).ToArray();
        png.AddRange(typed);
        uint crc = 0xFFFFFFFF;
        foreach (var b in typed)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320 ^ (crc >> 1) : crc >> 1;
        }
        var tail = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(tail, ~crc);
        png.AddRange(tail);
    }
}
