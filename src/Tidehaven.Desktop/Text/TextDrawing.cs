using System.Numerics;
using System.Text;
using Raylib_cs;
using Tidehaven.Desktop.Rendering;

namespace Tidehaven.Desktop.Text;

/// <summary>
/// Text on the window. Latin-1 comes from the built-in pixel font, scaled by whole steps of its 10-pixel size so it
/// stays crisp; other characters from an installed font found through fontconfig, loaded at the same pixel size;
/// the game's few CJK characters are drawn by the project itself where no font has them; anything else shows as
/// an empty box. Sizes are pixels; points are the engine's screen points (bottom left origin).
/// </summary>
public static class TextDrawing
{
    enum Source { Builtin, Fallback, Drawn, Missing }

    const int BuiltinSize = 10;
    const int MaxFallbackSizes = 12;

    static bool ready;
    static Font builtin;
    static Engine.ImageData? builtinImage;
    static string? fallbackFile;
    static readonly HashSet<int> fallbackCodepoints = new(DrawnGlyphs.Codepoints);
    static readonly Dictionary<int, Font> fallbackBySize = new();
    static readonly Dictionary<int, Source> sources = new();

    /// <summary>The pixel size text of this size is drawn at: a whole multiple of the pixel font's size.</summary>
    public static int PixelSize(float size) => Math.Max(1, (int)MathF.Round(size / BuiltinSize)) * BuiltinSize;

    static int Scale(int pixelSize) => pixelSize / BuiltinSize;
    static float LineGap(int pixelSize) => 2 * Scale(pixelSize);

    public static Vector2 Measure(string text, float size)
    {
        if (string.IsNullOrEmpty(text)) return Vector2.Zero;
        int px = PixelSize(size);
        float widest = 0, line = 0;
        int lines = 1;
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value == '\n') { widest = MathF.Max(widest, line); line = 0; lines++; continue; }
            line += Advance(rune.Value, px) + Scale(px);
        }
        widest = MathF.Max(widest, line);
        if (widest > 0) widest -= Scale(px); // no spacing after the last character
        return new Vector2(MathF.Max(0, widest), lines * px + (lines - 1) * LineGap(px));
    }

    /// <summary>
    /// The advance of a piece of one-line text in pixels: its drawn width plus the spacing after its last character,
    /// so that pieces measured apart (the UI's layout measures word by word) add up to the whole. Bold draws a
    /// second time half a font pixel to the right, inside that spacing, so it is no wider.
    /// </summary>
    public static float MeasureWidth(string text, float size, bool bold) =>
        string.IsNullOrEmpty(text) ? 0 : Measure(text, size).X + Scale(PixelSize(size));

    /// <summary>From one line's top to the next one's: the glyph height and the gap between lines.</summary>
    public static float LineHeight(float size)
    {
        int px = PixelSize(size);
        return px + LineGap(px);
    }

    /// <summary>The UI's text metrics measure what is drawn, so layout, wrapping and best fit agree with the screen.</summary>
    public static void InstallMetrics()
    {
        Engine.TextMetrics.MeasureWidth = (text, _, size, bold) => MeasureWidth(text, size, bold);
        Engine.TextMetrics.LineHeight = (_, size) => LineHeight(size);
    }

    /// <summary>
    /// Draws text with the top-left corner of its box at this window point. Bold draws it a second time a whole window
    /// pixel or two to the right (half a font pixel): a whole font pixel would close the one-pixel gaps inside the
    /// letters and smear them into blocks.
    /// </summary>
    public static void DrawAtTop(QuadBatch quads, string text, Vector2 topLeft, float size, Engine.Color colour, bool bold)
    {
        DrawAtTop(quads, text, topLeft, size, colour);
        if (bold) DrawAtTop(quads, text, topLeft + new Vector2(BoldOffset(size), 0), size, colour);
    }

    /// <summary>How far to the right bold draws its second pass: whole window pixels, within the spacing after a letter.</summary>
    public static int BoldOffset(float size) => Math.Max(1, Scale(PixelSize(size)) / 2);

    /// <summary>Draws text whose box has its bottom-left corner at this engine screen point.</summary>
    public static void Draw(QuadBatch quads, string text, Vector2 bottomLeft, float size, Engine.Color colour)
    {
        if (string.IsNullOrEmpty(text)) return;
        var box = Measure(text, size);
        float top = Engine.Screen.Height - bottomLeft.Y - box.Y;
        DrawAtTop(quads, text, new Vector2(bottomLeft.X, top), size, colour);
    }

    /// <summary>
    /// Draws text with the top-left corner of its box at this window point (top-left origin). The glyphs go into the
    /// batch like any sprite (the pixel font sits in the texture atlas), so text between images adds no draw call.
    /// </summary>
    public static void DrawAtTop(QuadBatch quads, string text, Vector2 topLeft, float size, Engine.Color colour)
    {
        if (string.IsNullOrEmpty(text)) return;
        EnsureReady();
        int px = PixelSize(size);
        var (r, g, b, a) = colour.ToBytes();
        var tint = new Raylib_cs.Color(r, g, b, a);
        float x = MathF.Round(topLeft.X), y = MathF.Round(topLeft.Y);
        foreach (var rune in text.EnumerateRunes())
        {
            int cp = rune.Value;
            if (cp == '\n') { x = MathF.Round(topLeft.X); y += px + LineGap(px); continue; }
            if (cp != ' ') DrawGlyph(quads, cp, new Vector2(x, y), px, tint);
            x += Advance(cp, px) + Scale(px);
        }
    }

    static void DrawGlyph(QuadBatch quads, int cp, Vector2 at, int px, Raylib_cs.Color tint)
    {
        switch (SourceOf(cp))
        {
            case Source.Builtin:
                Glyph(quads, builtin, builtinImage is null ? TextureRegion.Whole(builtin.Texture) : quads.Textures.Get(builtinImage), cp, at, px, tint);
                break;
            case Source.Fallback:
            {
                var font = FallbackAt(px);
                Glyph(quads, font, TextureRegion.Whole(font.Texture), cp, at, px, tint);
                break;
            }
            case Source.Drawn:
            {
                var rows = DrawnGlyphs.Rows(cp)!;
                int s = Scale(px);
                for (int j = 0; j < rows.Count; j++)
                    for (int i = 0; i < rows[j].Length; i++)
                        if (rows[j][i] == '#') quads.Fill((int)at.X + i * s, (int)at.Y + j * s, s, s, tint);
                break;
            }
            default:
            {
                // An empty box, one pixel thick.
                float x = (int)at.X + Scale(px), y = (int)at.Y + Scale(px), w = px * 6 / 10, h = px * 8 / 10;
                quads.Fill(x, y, w, 1, tint);
                quads.Fill(x, y + h - 1, w, 1, tint);
                quads.Fill(x, y + 1, 1, h - 2, tint);
                quads.Fill(x + w - 1, y + 1, 1, h - 2, tint);
                break;
            }
        }
    }

    // One glyph as the library's own text drawing places it: its rectangle with the font's padding, scaled from the
    // font's base size, offset by the glyph's own offsets.
    static unsafe void Glyph(QuadBatch quads, Font font, TextureRegion region, int cp, Vector2 at, int px, Raylib_cs.Color tint)
    {
        if (font.GlyphCount == 0) return;
        int i = Raylib.GetGlyphIndex(font, cp);
        var rec = font.Recs[i];
        var info = font.Glyphs[i];
        float scale = (float)px / font.BaseSize, pad = font.GlyphPadding;
        float x = at.X + (info.OffsetX - pad) * scale, y = at.Y + (info.OffsetY - pad) * scale;
        float w = (rec.Width + 2 * pad) * scale, h = (rec.Height + 2 * pad) * scale;
        float sx = rec.X - pad, sy = rec.Y - pad, sw = rec.Width + 2 * pad, sh = rec.Height + 2 * pad;
        quads.Quad(region.Texture, new Vector2(x, y), new Vector2(x, y + h), new Vector2(x + w, y + h), new Vector2(x + w, y),
            region.U(sx), region.V(sy), region.U(sx + sw), region.V(sy + sh), tint);
    }

    static float Advance(int cp, int px)
    {
        var source = SourceOf(cp);
        if (!ready) return source == Source.Builtin ? 5 * Scale(px) : source == Source.Drawn ? DrawnGlyphs.Cells * Scale(px) : px * 8 / 10;
        switch (source)
        {
            case Source.Builtin: return GlyphAdvance(builtin, cp) * Scale(px);
            case Source.Fallback: return GlyphAdvance(FallbackAt(px), cp);
            case Source.Drawn: return DrawnGlyphs.Cells * Scale(px);
            default: return px * 8 / 10;
        }
    }

    static unsafe float GlyphAdvance(Font font, int cp)
    {
        if (font.GlyphCount == 0) return 0;
        int i = Raylib.GetGlyphIndex(font, cp);
        var glyph = font.Glyphs[i];
        return glyph.AdvanceX != 0 ? glyph.AdvanceX : font.Recs[i].Width;
    }

    static Source SourceOf(int cp)
    {
        EnsureReady();
        if (!ready) return cp <= 0xFF ? Source.Builtin : DrawnGlyphs.Has(cp) ? Source.Drawn : Source.Missing;
        if (sources.TryGetValue(cp, out var known)) return known;
        Source s;
        if (Has(builtin, cp)) s = Source.Builtin;
        else
        {
            if (fallbackCodepoints.Add(cp)) SearchAgain(); // a character no text used before
            s = fallbackFile is not null ? Source.Fallback : DrawnGlyphs.Has(cp) ? Source.Drawn : Source.Missing;
        }
        sources[cp] = s;
        return s;
    }

    static unsafe bool Has(Font font, int cp)
    {
        if (font.GlyphCount == 0) return false;
        int i = Raylib.GetGlyphIndex(font, cp);
        return font.Glyphs[i].Value == cp;
    }

    static Font FallbackAt(int px)
    {
        if (fallbackBySize.TryGetValue(px, out var font)) return font;
        if (fallbackBySize.Count >= MaxFallbackSizes) UnloadFallbackFonts();
        var codepoints = fallbackCodepoints.Order().ToArray();
        font = Raylib.LoadFontEx(fallbackFile!, px, codepoints, codepoints.Length);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Point);
        fallbackBySize[px] = font;
        return font;
    }

    static void UnloadFallbackFonts()
    {
        foreach (var f in fallbackBySize.Values) Raylib.UnloadFont(f);
        fallbackBySize.Clear();
    }

    /// <summary>A new character: look for a font with it and the others (keeping the old font if none has all).</summary>
    static void SearchAgain()
    {
        UnloadFallbackFonts();
        foreach (var cp in sources.Where(kv => kv.Value != Source.Builtin).Select(kv => kv.Key).ToList()) sources.Remove(cp);
        var found = SystemFonts.FindFileWith(fallbackCodepoints);
        if (found is not null) fallbackFile = found;
    }

    static void FindFallbackFile()
    {
        fallbackFile = SystemFonts.FindFileWith(fallbackCodepoints);
        if (fallbackFile is null)
            Engine.Log.Info("No installed font has the characters beyond Latin-1; the game draws its own for the few it uses");
        else
            Engine.Log.Info($"Font for characters beyond Latin-1: {fallbackFile}");
    }

    static void EnsureReady()
    {
        if (ready || !Raylib.IsWindowReady()) return;
        builtin = Raylib.GetFontDefault();
        Raylib.SetTextureFilter(builtin.Texture, TextureFilter.Point);
        builtinImage = ImageOf(builtin.Texture);
        FindFallbackFile();
        ready = true;
    }

    // The pixel font's picture as an engine image, so that it can share the sprites' atlas.
    static unsafe Engine.ImageData? ImageOf(Texture2D texture)
    {
        var image = Raylib.LoadImageFromTexture(texture);
        try
        {
            if (image.Width <= 0 || image.Height <= 0 || image.Data is null) return null;
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var pixels = new byte[image.Width * image.Height * 4];
            new ReadOnlySpan<byte>(image.Data, pixels.Length).CopyTo(pixels);
            return new Engine.ImageData(image.Width, image.Height, pixels);
        }
        finally { Raylib.UnloadImage(image); }
    }

    /// <summary>Lets go of the loaded fonts; called when the window closes.</summary>
    public static void Unload()
    {
        UnloadFallbackFonts();
        sources.Clear();
        builtinImage = null;
        ready = false;
    }
}
