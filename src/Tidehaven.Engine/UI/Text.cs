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

    /// <summary>The styled runs of the current text (cached until the text changes).</summary>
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
                    runs = RichText.Parse(text, supportRichText);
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

    void Remember()
    {
        if (parsedFrom is null) return;
        recent ??= new(StringComparer.Ordinal);
        if (recent.Count >= RecentTexts && !recent.ContainsKey(parsedFrom)) recent.Clear();
        recent[parsedFrom] = (parsedMarkup, runs, cacheKey, cached);
    }

    /// <summary>Lays the text out in a box on the screen at the given pixels per canvas unit.</summary>
    public TextLayoutResult LayoutIn(Rect box, float pixelScale, Color drawColor)
    {
        var s = new TextLayout.Settings(font, fontSize * pixelScale, drawColor, fontStyle == FontStyle.Bold, alignment,
            horizontalOverflow == HorizontalWrapMode.Wrap, verticalOverflow == VerticalWrapMode.Truncate, lineSpacing, pixelScale);
        var key = (s, box, Runs, resizeTextForBestFit, resizeTextMinSize, resizeTextMaxSize, (object)TextMetrics.MeasureWidth, (object)TextMetrics.LineHeight);
        if (cached is not null && cacheKey is { } k && k.settings == key.s && k.box == key.box && ReferenceEquals(k.runs, key.Item3)
            && k.fit == key.resizeTextForBestFit && k.min == key.resizeTextMinSize && k.max == key.resizeTextMaxSize
            && ReferenceEquals(k.measure, key.Item7) && ReferenceEquals(k.line, key.Item8))
            return cached;
        if (resizeTextForBestFit)
            s = s with { Size = TextLayout.BestFitSize(Runs, box, s, resizeTextMinSize, resizeTextMaxSize) };
        cached = TextLayout.Layout(Runs, box, s);
        cacheKey = key;
        return cached;
    }

    /// <summary>Unwrapped width, and height when wrapped at the current width, in canvas units.</summary>
    public override Vector2 PreferredSize
    {
        get
        {
            var s = new TextLayout.Settings(font, fontSize, color, fontStyle == FontStyle.Bold, alignment, false, false, lineSpacing, 1f);
            var wide = TextLayout.Layout(Runs, new Rect(0, 0, float.PositiveInfinity, float.PositiveInfinity), s);
            // A text that sets its own width to the unwrapped one does not wrap.
            bool fitsWidth = GetComponent<ContentSizeFitter>() is { horizontalFit: not FitMode.Unconstrained } f && f.IsActiveAndEnabled;
            if (horizontalOverflow != HorizontalWrapMode.Wrap || fitsWidth) return new Vector2(wide.Width, wide.Height);
            float width = RectTransform.Size.X;
            var wrapped = TextLayout.Layout(Runs, new Rect(0, 0, width, float.PositiveInfinity), s with { Wrap = true });
            return new Vector2(wide.Width, wrapped.Height);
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
