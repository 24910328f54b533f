using System.Numerics;

namespace Tidehaven.Engine;

/// <summary>
/// A label drawn in its element's box, with optional markup (&lt;color&gt;, &lt;b&gt;, &lt;size&gt;, see
/// <see cref="RichText"/>). Sizes are in canvas units; the canvas scale turns them into pixels.
/// </summary>
public sealed class Text : Graphic
{
    public string text = "";
    public Font? font;
    public int fontSize = 14;
    public FontStyle fontStyle = FontStyle.Normal;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public HorizontalWrapMode horizontalOverflow = HorizontalWrapMode.Wrap;
    public VerticalWrapMode verticalOverflow = VerticalWrapMode.Truncate;
    public float lineSpacing = 1f;
    public bool supportRichText = true;
    /// <summary>Shrinks or grows the size between the limits to the largest that fits the box.</summary>
    public bool resizeTextForBestFit;
    public int resizeTextMinSize = 10;
    public int resizeTextMaxSize = 40;

    string? parsedFrom;
    bool parsedMarkup;
    List<TextRun> runs = new();

    /// <summary>The styled runs of the current text (cached until the text changes; a list given out is reused
    /// for a later text once this one is no longer among the recent).</summary>
    public IReadOnlyList<TextRun> Runs
    {
        get
        {
            if (!ReferenceEquals(parsedFrom, text) && string.Equals(parsedFrom, text, StringComparison.Ordinal)) parsedFrom = text;
            if (!ReferenceEquals(parsedFrom, text) || parsedMarkup != supportRichText)
            {
                Remember();
                if (recent is not null && recent.TryGetValue(text, out var known) && known.markup == supportRichText)
                {
                    runs = known.runs;
                    (cacheKey, cached) = (known.key, known.layout);
                }
                else
                {
                    // Before the first text nothing holds the first list.
                    var list = parsedFrom is null ? runs : Take(freeRuns) ?? new List<TextRun>();
                    runs = RichText.ParseInto(list, text, supportRichText);
                    (cacheKey, cached) = (null, null);
                }
                parsedFrom = text;
                parsedMarkup = supportRichText;
            }
            return runs;
        }
    }

    // The last layout, reused while nothing that shapes it changed (texts are laid out every frame).
    (TextLayout.Settings settings, Rect box, IReadOnlyList<TextRun> runs, bool fit, int min, int max, object measure, object line)? cacheKey;
    TextLayoutResult? cached;

    // The runs and layouts of the last few texts shown, for a label that goes back and forth between a few values
    // (a fight's gauge): a text met again is not parsed and laid out anew. A layout is reused only under its own key.
    const int RecentTexts = 32;
    Dictionary<string, (bool markup, List<TextRun> runs, (TextLayout.Settings, Rect, IReadOnlyList<TextRun>, bool, int, int, object, object)? key, TextLayoutResult? layout)>? recent;
    // The lists and layouts of texts forgotten, filled again by the next new texts: a label whose value keeps
    // changing (a gauge counting down) allocates nothing once it has shown a few.
    List<List<TextRun>>? freeRuns;
    List<TextLayoutResult>? freeLayouts;

    static T? Take<T>(List<T>? free) where T : class
    {
        if (free is not { Count: > 0 }) return null;
        var last = free[^1];
        free.RemoveAt(free.Count - 1);
        return last;
    }

    void Remember()
    {
        if (parsedFrom is null) return;
        recent ??= new(StringComparer.Ordinal);
        if (recent.Count >= RecentTexts && !recent.ContainsKey(parsedFrom))
        {
            freeRuns ??= new();
            freeLayouts ??= new();
            foreach (var (_, old) in recent)
            {
                freeRuns.Add(old.runs);
                if (old.layout is { } l) freeLayouts.Add(l);
            }
            recent.Clear();
        }
        recent[parsedFrom] = (parsedMarkup, runs, cacheKey, cached);
    }

    /// <summary>Lays the text out in a box on the screen at the given pixels per canvas unit.</summary>
    public TextLayoutResult LayoutIn(Rect box, float pixelScale, Color drawColor)
    {
        var s = new TextLayout.Settings(font, fontSize * pixelScale, drawColor, fontStyle == FontStyle.Bold, alignment,
            horizontalOverflow == HorizontalWrapMode.Wrap, verticalOverflow == VerticalWrapMode.Truncate, lineSpacing, pixelScale);
        var key = (s, box, Runs, resizeTextForBestFit, resizeTextMinSize, resizeTextMaxSize, (object)TextMetrics.MeasureWidth, (object)TextMetrics.LineHeight);
        if (cached is not null && cacheKey is { } k && k.settings == key.s && ReferenceEquals(k.runs, key.Item3)
            && k.fit == key.resizeTextForBestFit && k.min == key.resizeTextMinSize && k.max == key.resizeTextMaxSize
            && ReferenceEquals(k.measure, key.Item7) && ReferenceEquals(k.line, key.Item8))
        {
            if (k.box == key.box) return cached;
            // A box of the same size elsewhere (a bar's label as the bar grows) holds the same layout, moved.
            if (k.box.Width == box.Width && k.box.Height == box.Height)
            {
                ShiftLayout(cached, new Vector2(box.X - k.box.X, box.Y - k.box.Y));
                // The box as given, not as the sum of the moves, so the next frame in the same place matches.
                cacheKey = key;
                return cached;
            }
        }
        if (resizeTextForBestFit)
            s = s with { Size = TextLayout.BestFitSize(Runs, box, s, resizeTextMinSize, resizeTextMaxSize) };
        // The current text's own layout is laid out again in place; a new text's comes from a forgotten one.
        cached = TextLayout.LayoutInto(cached ?? Take(freeLayouts) ?? new TextLayoutResult(), Runs, box, s);
        cacheKey = key;
        return cached;
    }

    // Measuring for the layout groups writes into these, read at once.
    [ThreadStatic] static TextLayoutResult? measuring;

    /// <summary>Unwrapped width, and height when wrapped at the current width, in canvas units.</summary>
    public override Vector2 PreferredSize
    {
        get
        {
            var s = new TextLayout.Settings(font, fontSize, color, fontStyle == FontStyle.Bold, alignment, false, false, lineSpacing, 1f);
            var scratch = measuring ??= new TextLayoutResult();
            var wide = TextLayout.LayoutInto(scratch, Runs, new Rect(0, 0, float.PositiveInfinity, float.PositiveInfinity), s);
            var size = new Vector2(wide.Width, wide.Height);
            // A text that sets its own width to the unwrapped one does not wrap.
            bool fitsWidth = GetComponent<ContentSizeFitter>() is { horizontalFit: not FitMode.Unconstrained } f && f.IsActiveAndEnabled;
            if (horizontalOverflow != HorizontalWrapMode.Wrap || fitsWidth) return size;
            float width = RectTransform.Size.X;
            var wrapped = TextLayout.LayoutInto(scratch, Runs, new Rect(0, 0, width, float.PositiveInfinity), s with { Wrap = true });
            return size with { Y = wrapped.Height };
        }
    }

    internal override void WriteLayoutState(ref UiStateWriter w)
    {
        base.WriteLayoutState(ref w);
        w.AddText(text);
        w.AddRef(font);
        w.Add(fontSize);
        int flags = UiStateWriter.Pack((int)fontStyle, (int)horizontalOverflow, 4);
        flags = UiStateWriter.Pack(flags, supportRichText ? 1 : 0, 1);
        w.Add(flags);
        w.Add(lineSpacing);
    }

    internal override void WriteState(ref UiStateWriter w)
    {
        base.WriteState(ref w);
        int flags = UiStateWriter.Pack((int)alignment, (int)verticalOverflow, 4);
        flags = UiStateWriter.Pack(flags, resizeTextForBestFit ? 1 : 0, 1);
        w.Add(flags);
        // Always written: a record whose length changed would shift every slot after it.
        w.Add(resizeTextMinSize);
        w.Add(resizeTextMaxSize);
    }

    /// <summary>Moves the last layout by whole-box offsets, for content that scrolled without changing.</summary>
    internal void ShiftLayout(TextLayoutResult result, Vector2 d)
    {
        foreach (var line in result.Lines)
        {
            var list = line.Runs;
            for (int i = 0; i < list.Count; i++)
            {
                var r = list[i];
                list[i] = r with { Box = new Rect(r.Box.X + d.X, r.Box.Y + d.Y, r.Box.Width, r.Box.Height) };
            }
        }
        if (ReferenceEquals(result, cached) && cacheKey is { } k)
            cacheKey = k with { box = new Rect(k.box.X + d.X, k.box.Y + d.Y, k.box.Width, k.box.Height) };
    }

    internal override void Fill(UiDrawItem item, RectTransform.Frame frame)
    {
        item.Kind = UiDrawKind.Text;
        item.ScreenRect = frame.ScreenRect;
        item.Font = font;
        item.Text = LayoutIn(item.ScreenRect, MathF.Abs(frame.Scale.Y), item.Color);
    }
}
