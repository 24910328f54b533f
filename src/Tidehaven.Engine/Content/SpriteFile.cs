using System.Globalization;
using System.Numerics;

namespace Tidehaven.Engine;

/// <summary>
/// A ".sprite" file: a few header lines, then the pixels as a grid of characters mapped to palette colours, or
/// the name of a PNG beside it. With "cell w h" the image is a sheet cut into frames "id_0", "id_1", ... in reading
/// order; without it the whole image is one sprite named after the file.
/// <code>
/// ppu 16            pixels per world unit (16)
/// pivot 0.5 0.5     fraction of the frame, (0, 0) bottom left (0.5 0.5)
/// border 4 4 4 4    9-slice borders in pixels: left bottom right top (none)
/// cell 16 16        cut a sheet into frames of this size (no)
/// image water.png   take the pixels from a PNG instead of the grid
/// legend            one line per character: "char colour-name"
/// pixels            the grid follows, one row per line, top row first
/// </code>
/// </summary>
public static class SpriteFile
{
    /// <summary>The most frames one sheet is cut into; a damaged cell size must not make millions of sprites.</summary>
    public const int MaxFrames = 4096;

    public static List<Sprite> Parse(string text, string file, string id, Palette palette, Func<string, byte[]>? readImage = null)
    {
        float ppu = 16f;
        var pivot = new Vector2(0.5f, 0.5f);
        var border = Vector4.Zero;
        (int w, int h)? cell = null;
        string? imageName = null;
        var legend = new Dictionary<char, Color>();
        var rows = new List<string>();
        int pixelsLine = 0;
        string section = "header";

        var lines = text.Replace("\r", "").Split('\n');
        int lastFilled = Array.FindLastIndex(lines, l => l.Length > 0);
        for (int n = 0; n < lines.Length; n++)
        {
            string where = $"line {n + 1}";
            ContentException Fail(string reason) => new(file, id, where, reason);
            if (section == "pixels")
            {
                if (lines[n].Length > 0) rows.Add(lines[n]);
                else if (n < lastFilled) throw Fail("blank line inside the pixel grid");
                continue;
            }
            var line = Palette.StripComment(lines[n]).Trim();
            if (line.Length == 0) continue;
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (section == "legend" && parts[0] != "pixels")
            {
                if (parts.Length != 2 || parts[0].Length != 1) throw Fail("expected 'character colour-name'");
                char key = parts[0][0];
                if (legend.ContainsKey(key)) throw Fail($"'{key}' is in the legend twice");
                if (!palette.TryGet(parts[1], out var color)) throw Fail($"'{parts[1]}' is not a palette colour");
                legend[key] = color;
                continue;
            }
            float[] Numbers(int count)
            {
                if (parts.Length != count + 1) throw Fail($"'{parts[0]}' takes {count} number(s)");
                var values = new float[count];
                for (int i = 0; i < count; i++)
                    if (!float.TryParse(parts[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out values[i]) || !float.IsFinite(values[i]))
                        throw Fail($"'{parts[i + 1]}' is not a number");
                return values;
            }
            switch (parts[0])
            {
                case "ppu":
                    ppu = Numbers(1)[0];
                    if (ppu <= 0) throw Fail("ppu must be above 0");
                    break;
                case "pivot": { var v = Numbers(2); pivot = new Vector2(v[0], v[1]); break; }
                case "border": { var v = Numbers(4); border = new Vector4(v[0], v[1], v[2], v[3]); break; }
                case "cell":
                {
                    var v = Numbers(2);
                    if (v[0] < 1 || v[1] < 1 || v[0] != MathF.Floor(v[0]) || v[1] != MathF.Floor(v[1])) throw Fail("cell sizes are whole pixels");
                    if (v[0] > Png.MaxSide || v[1] > Png.MaxSide) throw Fail($"cells are at most {Png.MaxSide} pixels a side");
                    cell = ((int)v[0], (int)v[1]);
                    break;
                }
                case "image":
                    if (parts.Length != 2) throw Fail("'image' takes a file name");
                    imageName = parts[1];
                    break;
                case "legend": section = "legend"; break;
                case "pixels": section = "pixels"; pixelsLine = n + 2; break;
                default: throw Fail($"unknown line '{parts[0]}'");
            }
        }

        ImageData image;
        if (imageName is not null)
        {
            if (section == "pixels" || legend.Count > 0) throw new ContentException(file, id, "image", "a sprite takes its pixels from a grid or an image, not both");
            if (readImage is null) throw new ContentException(file, id, "image", "images cannot be read here");
            try { image = Png.Decode(readImage(imageName)); }
            catch (Exception ex) when (ex is InvalidDataException or IOException or UnauthorizedAccessException or ArgumentException)
            {
                throw new ContentException(file, id, "image", $"'{imageName}': {ex.Message}");
            }
        }
        else
        {
            if (rows.Count == 0) throw new ContentException(file, id, "pixels", "no pixel grid");
            int width = rows[0].Length;
            if (width > Png.MaxSide || rows.Count > Png.MaxSide)
                throw new ContentException(file, id, "pixels", $"a {width}x{rows.Count} grid is larger than {Png.MaxSide} pixels a side");
            image = new ImageData(width, rows.Count);
            for (int y = 0; y < rows.Count; y++)
            {
                string where = $"line {pixelsLine + y}";
                if (rows[y].Length != width) throw new ContentException(file, id, where, $"row is {rows[y].Length} pixels wide, the first is {width}");
                for (int x = 0; x < width; x++)
                {
                    if (!legend.TryGetValue(rows[y][x], out var color)) throw new ContentException(file, id, where, $"'{rows[y][x]}' is not in the legend");
                    image.SetPixel(x, y, color);
                }
            }
        }

        var sprites = new List<Sprite>();
        if (cell is not { } c)
        {
            sprites.Add(new Sprite(image, null, pivot, ppu) { Id = id, Border = border });
            return sprites;
        }
        if (image.Width % c.w != 0 || image.Height % c.h != 0)
            throw new ContentException(file, id, "cell", $"a {image.Width}x{image.Height} image does not divide into {c.w}x{c.h} cells");
        if ((long)(image.Width / c.w) * (image.Height / c.h) > MaxFrames)
            throw new ContentException(file, id, "cell", $"{c.w}x{c.h} cells cut the image into more than {MaxFrames} frames");
        int index = 0;
        for (int y = 0; y < image.Height; y += c.h)
            for (int x = 0; x < image.Width; x += c.w)
                sprites.Add(new Sprite(image, new Rect(x, y, c.w, c.h), pivot, ppu) { Id = $"{id}_{index++}", Border = border });
        return sprites;
    }
}
