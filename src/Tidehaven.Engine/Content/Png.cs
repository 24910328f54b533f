/*
 * Converts between PNG bytes and RGBA pixels. Decode walks the chunks, checks each CRC and gathers
 * the compressed data, then Inflate unpacks it, Unfilter restores the rows in place, and a last
 * loop widens every pixel to four bytes. Size limits are tested on the header, before anything is
 * unpacked. Encode goes the other way through WriteChunk and emits only the form with four
 * channels and unfiltered rows. Input that Decode refuses raises InvalidDataException, which
 * SpriteFile turns into a content error.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Tidehaven.Engine;

/// <summary>
/// The PNGs the project writes for itself: 8-bit RGBA or RGB (grey and grey-alpha too), not interlaced.
/// Anything else is refused rather than guessed at.
/// </summary>
public static class Png
{
    static readonly byte[] Signature = { 137, 80, 78, 71, 13, 10, 26, 10 };
    /// <summary>Larger images are refused so that a damaged header cannot ask for gigabytes.</summary>
    public const int MaxSide = 8192;
    /// <summary>
    /// Most bytes an image may take once decoded (RGBA): a small file can claim a huge image that inflates from
    /// almost nothing, so the claim is held to this before anything is decoded.
    /// </summary>
    public const long MaxDecodedBytes = 64L * 1024 * 1024;

    public static ImageData Decode(byte[] data)
    {
        // The smallest chunk takes 12 bytes: 4 for the length, 4 for the type, 4 for the CRC and
        // no body.
        if (data.Length < Signature.Length + 12 || !data.AsSpan(0, 8).SequenceEqual(Signature)) throw new InvalidDataException("not a PNG file");
        int pos = 8, width = 0, height = 0, channels = 0;
        bool sawHeader = false, sawEnd = false;
        using var compressed = new MemoryStream();
        // Ends at IEND, so bytes after it are ignored, or when no whole chunk can follow; the
        // flags tested after the loop tell the two apart.
        while (pos + 12 <= data.Length && !sawEnd)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
            // A length of 2^31 or more reads as negative. The sum is done in long, so a huge
            // length cannot wrap round and pass.
            if (length < 0 || pos + 12L + length > data.Length) throw new InvalidDataException("PNG chunk runs past the end of the file");
            var type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            var body = data.AsSpan(pos + 8, length);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(pos + 8 + length));
            // The CRC covers the type and the body but not the length field, hence the start at
            // pos + 4.
            if (Crc32(data.AsSpan(pos + 4, 4 + length)) != crc) throw new InvalidDataException($"PNG chunk {type} is damaged (CRC)");
            // Chunks of other types are skipped once their CRC has passed.
            switch (type)
            {
                case "IHDR":
                    if (length != 13) throw new InvalidDataException("bad PNG header");
                    width = BinaryPrimitives.ReadInt32BigEndian(body);
                    height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                    byte depth = body[8], colorType = body[9], compression = body[10], filter = body[11], interlace = body[12];
                    if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide) throw new InvalidDataException($"PNG size {width}x{height} is not supported");
                    // Counted at four bytes a pixel whatever the colour type, since that is what
                    // Decode returns. 8192x2048 is exactly 64 MB and passes; one more row is
                    // refused. The 4L keeps the product in long.
                    if (width * 4L * height > MaxDecodedBytes)
                        throw new InvalidDataException($"PNG size {width}x{height} would decode to {width * 4L * height / (1024 * 1024)} MB, more than the {MaxDecodedBytes / (1024 * 1024)} MB allowed");
                    if (depth != 8) throw new InvalidDataException($"PNG bit depth {depth} is not supported (8 only)");
                    // With 8 bits a channel, this is also the number of bytes per pixel in the
                    // unpacked rows.
                    channels = colorType switch { 0 => 1, 2 => 3, 4 => 2, 6 => 4, _ => throw new InvalidDataException($"PNG colour type {colorType} is not supported") };
                    if (compression != 0 || filter != 0 || interlace != 0) throw new InvalidDataException("interlaced or unknown PNG encoding is not supported");
                    sawHeader = true;
                    break;
                case "IDAT":
                    if (!sawHeader) throw new InvalidDataException("PNG data before its header");
                    // The bodies form one zlib stream that may be split anywhere, so they are
                    // joined before unpacking.
                    compressed.Write(body);
                    break;
                case "IEND":
                    sawEnd = true;
                    break;
            }
            pos += 12 + length;
        }
        if (!sawHeader || !sawEnd) throw new InvalidDataException("PNG file is incomplete");

        int stride = width * channels;
        // Each row is preceded by one filter byte: a 2x3 RGB image has a stride of 6 and needs 7 *
        // 3 = 21 bytes. The size limit above keeps this well inside an int for the cast below.
        long expected = (stride + 1L) * height;
        // Deflate packs at most about 1032 bytes into one, so data that could never fill the image is refused unread.
        if (expected > compressed.Length * 1032L + 1024) throw new InvalidDataException("PNG pixel data is too short for its size");
        var raw = Inflate(compressed, (int)expected);
        // Must come before the copy below, because filtered bytes are differences and not colours.
        Unfilter(raw, stride, height, channels);

        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            // Skips the filter byte: with a stride of 6, row 2 starts at 2 * 7 + 1 = 15.
            int src = y * (stride + 1) + 1;
            for (int x = 0; x < width; x++, src += channels)
            {
                int dst = (y * width + x) * 4;
                switch (channels)
                {
                    case 1: rgba[dst] = rgba[dst + 1] = rgba[dst + 2] = raw[src]; rgba[dst + 3] = 255; break;
                    case 2: rgba[dst] = rgba[dst + 1] = rgba[dst + 2] = raw[src]; rgba[dst + 3] = raw[src + 1]; break;
                    case 3: rgba[dst] = raw[src]; rgba[dst + 1] = raw[src + 1]; rgba[dst + 2] = raw[src + 2]; rgba[dst + 3] = 255; break;
                    default: Buffer.BlockCopy(raw, src, rgba, dst, 4); break;
                }
            }
        }
        return new ImageData(width, height, rgba);
    }

    /// <summary>
    /// Exactly <paramref name="expected"/> bytes of the zlib stream. The buffer grows with what the stream gives, so
    /// a header that claims more than its data holds costs no more than the data.
    /// </summary>
    static byte[] Inflate(MemoryStream compressed, int expected)
    {
        // Writing left the position at the end, where the decompressor would find nothing.
        compressed.Position = 0;
        var raw = new byte[Math.Min(expected, 64 * 1024)];
        int read = 0;
        using var z = new ZLibStream(compressed, CompressionMode.Decompress);
        while (read < expected)
        {
            // Doubles up to the cap: for 200000 bytes the sizes are 65536, 131072 and 200000. The
            // cap makes the returned array exactly as long as expected.
            if (read == raw.Length) Array.Resize(ref raw, (int)Math.Min(expected, raw.Length * 2L));
            // Read may give fewer bytes than asked for, so only 0 means the stream has ended.
            int n = z.Read(raw, read, raw.Length - read);
            if (n == 0) throw new InvalidDataException("PNG pixel data is too short");
            read += n;
        }
        return raw;
    }

    /// <summary>
    /// Undoes the row filters in place. Rows must go top to bottom and bytes left to right, because
    /// each byte is rebuilt from neighbours that are already restored.
    /// </summary>
    static void Unfilter(byte[] raw, int stride, int height, int bpp)
    {
        for (int y = 0; y < height; y++)
        {
            int row = y * (stride + 1);
            byte filter = raw[row];
            // On the first row prev is negative; the y > 0 tests below keep it from being used.
            int cur = row + 1, prev = cur - (stride + 1);
            for (int i = 0; i < stride; i++)
            {
                // a is the same channel one pixel to the left, b the byte above and c the one
                // above and to the left. Neighbours outside the image count as 0.
                int a = i >= bpp ? raw[cur + i - bpp] : 0;
                int b = y > 0 ? raw[prev + i] : 0;
                int c = y > 0 && i >= bpp ? raw[prev + i - bpp] : 0;
                int add = filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) >> 1,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"unknown PNG row filter {filter}"),
                };
                // The cast keeps the sum modulo 256, as the filters require: 250 + 10 gives 4.
                raw[cur + i] = (byte)(raw[cur + i] + add);
            }
        }
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c. For a = 10, b = 20, c = 15 the estimate is 15, so
    /// c wins. Ties go to a, then b; another order would decode some images wrongly.
    /// </summary>
    static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>Writes 8-bit RGBA, no row filters: for images the project generates and for tests.</summary>
    public static byte[] Encode(ImageData image)
    {
        using var output = new MemoryStream();
        output.Write(Signature);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, image.Width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), image.Height);
        header[8] = 8;
        // Colour type 6 is RGBA. The last three bytes stay 0, the only compression, filter and
        // interlace values Decode accepts.
        header[9] = 6;
        WriteChunk(output, "IHDR", header);
        using (var pixels = new MemoryStream())
        {
            // Disposing this stream writes the end of the zlib data, so it must close before
            // ToArray; leaveOpen keeps the buffer usable.
            using (var z = new ZLibStream(pixels, CompressionLevel.Optimal, leaveOpen: true))
            {
                int stride = image.Width * 4;
                for (int y = 0; y < image.Height; y++)
                {
                    // Filter type 0, meaning the row is stored as it is.
                    z.WriteByte(0);
                    z.Write(image.Pixels, y * stride, stride);
                }
            }
            WriteChunk(output, "IDAT", pixels.ToArray());
        }
        WriteChunk(output, "IEND", Array.Empty<byte>());
        return output.ToArray();
    }

    /// <summary>
    /// Writes length, type, body and CRC. The type must be four ASCII characters; it is joined with
    /// the body because the CRC spans both, while the length counts the body alone.
    /// </summary>
    static void WriteChunk(Stream s, string type, byte[] body)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, body.Length);
        s.Write(word);
        var typed = new byte[4 + body.Length];
        System.Text.Encoding.ASCII.GetBytes(type, typed);
        body.CopyTo(typed, 4);
        s.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc32(typed));
        s.Write(word);
    }

    static readonly uint[] CrcTable = BuildCrcTable();

    /// <summary>
    /// Precomputes eight shift steps for each byte value. For 128, seven plain shifts leave 1 and
    /// the eighth gives 0xEDB88320.
    /// </summary>
    static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }

    /// <summary>
    /// The CRC-32 that PNG prescribes: it starts with all bits set and is inverted at the end, so
    /// empty input gives 0. Reading and writing share it.
    /// </summary>
    static uint Crc32(ReadOnlySpan<byte> bytes)
    {
        uint c = 0xFFFFFFFFu;
        foreach (var b in bytes) c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }
}
