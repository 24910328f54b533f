using System.Numerics;
using System.Text;

namespace Tidehaven.Engine;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }
public enum HorizontalWrapMode { Wrap, Overflow }
public enum VerticalWrapMode { Truncate, Overflow }
public enum FontStyle { Normal, Bold }

/// <summary>A run placed on the screen: its box (bottom left origin) and its size in pixels.</summary>
public readonly record struct PlacedRun(string Text, Color Color, bool Bold, float Size, Rect Box);

public sealed class TextLine
{
    public List<PlacedRun> Runs { get; } = new();
    public float Width { get; internal set; }
    public float Height { get; internal set; }
}

/// <summary>Text broken into lines and placed in a box; everything in pixels.</summary>
public sealed class TextLayoutResult
{
    public List<TextLine> Lines { get; } = new();
    public float Width { get; internal set; }
    public float Height { get; internal set; }
    /// <summary>The base size used, after best fit, in pixels.</summary>
    public float Size { get; internal set; }

    // Lines a longer layout had, kept for a later layout written into this result that needs them again.
    readonly List<TextLine> spare = new();

    /// <summary>The result's line at <paramref name="index"/> for a layout written again, emptied: its own, else a kept one.</summary>
    internal TextLine LineAt(int index)
    {
        if (index < Lines.Count)
        {
            Lines[index].Runs.Clear();
            return Lines[index];
        }
        TextLine line;
        if (spare.Count == 0) line = new TextLine();
        else
        {
            line = spare[^1];
            spare.RemoveAt(spare.Count - 1);
        }
        Lines.Add(line);
        return line;
    }

    internal void KeepLines(int count)
    {
        for (int i = Lines.Count - 1; i >= count; i--)
        {
            Lines[i].Runs.Clear();
            spare.Add(Lines[i]);
            Lines.RemoveAt(i);
        }
    }
}

/// <summary>Lays styled runs out in lines: words wrap at the box's width, '\n' breaks a line.</summary>
public static class TextLayout
{
    public readonly record struct Settings(Font? Font, float Size, Color Color, bool Bold, TextAnchor Alignment,
        bool Wrap, bool Truncate, float LineSpacing, float UnitScale);

    public static TextLayoutResult Layout(IReadOnlyList<TextRun> runs, Rect box, Settings s) => LayoutInto(new TextLayoutResult(), runs, box, s);

    /// <summary>The same layout written into a result laid out before, whose lines are reused: a text laid out
    /// again allocates nothing when its words need no splitting.</summary>
    internal static TextLayoutResult LayoutInto(TextLayoutResult result, IReadOnlyList<TextRun> runs, Rect box, Settings s)
    {
        result.Width = 0;
        result.Size = s.Size;
        var lines = BreakLines(runs, s.Wrap ? box.Width : float.PositiveInfinity, s);

        float total = 0;
        int keep = 0;
        foreach (var l in lines)
        {
            if (s.Truncate && keep > 0 && total + l.Height > box.Height + 0.01f) break;
            total += l.Height;
            keep++;
        }

        int col = (int)s.Alignment % 3, row = (int)s.Alignment / 3;
        float top = row switch { 0 => box.YMax, 1 => box.Y + (box.Height + total) / 2f, _ => box.Y + total };
        float y = top;
        for (int i = 0; i < keep; i++)
        {
            var line = lines[i];
            y -= line.Height;
            float x = col switch { 0 => box.X, 1 => box.X + (box.Width - line.Width) / 2f, _ => box.XMax - line.Width };
            var placed = result.LineAt(i);
            placed.Width = line.Width;
            placed.Height = line.Height;
            foreach (var r in line.Runs)
            {
                placed.Runs.Add(r with { Box = new Rect(x, y, r.Box.Width, line.Height) });
                x += r.Box.Width;
            }
            result.Width = MathF.Max(result.Width, line.Width);
        }
        result.KeepLines(keep);
        result.Height = total;
        return result;
    }

    /// <summary>The largest whole size from max down to min at which the text fits the box.</summary>
    public static float BestFitSize(IReadOnlyList<TextRun> runs, Rect box, Settings s, int minSize, int maxSize)
    {
        for (int size = maxSize; size > minSize; size--)
        {
            var trial = s with { Size = size * s.UnitScale, Truncate = false };
            var lines = BreakLines(runs, s.Wrap ? box.Width : float.PositiveInfinity, trial);
            float h = 0, w = 0;
            foreach (var l in lines) { h += l.Height; w = MathF.Max(w, l.Width); }
            if (h <= box.Height + 0.01f && w <= box.Width + 0.01f) return size * s.UnitScale;
        }
        return minSize * s.UnitScale;
    }

    sealed class Line
    {
        public readonly List<PlacedRun> Runs = new();
        public float Width, Height;
        // Where the last run's text lies in the run it came from, when it is one piece of it.
        public string? lastSource;
        public int lastStart, lastEnd;
    }

    // Pieces of texts (words, and words joined again on a line) by where they lie in their text: a label whose box
    // changes size every frame (a panel scaling in) is broken into the same pieces again and again.
    [ThreadStatic] static Dictionary<(string source, int start, int length), string>? pieces;

    sealed class PieceKey : IEqualityComparer<(string source, int start, int length)>
    {
        public static readonly PieceKey Instance = new();
        public bool Equals((string source, int start, int length) a, (string source, int start, int length) b) =>
            ReferenceEquals(a.source, b.source) && a.start == b.start && a.length == b.length;
        public int GetHashCode((string source, int start, int length) k) =>
            HashCode.Combine(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(k.source), k.start, k.length);
    }

    static string Piece(string source, int start, int length)
    {
        if (start == 0 && length == source.Length) return source;
        var cache = pieces ??= new Dictionary<(string, int, int), string>(PieceKey.Instance);
        if (cache.TryGetValue((source, start, length), out var piece)) return piece;
        // Kept small whatever is shown: texts come and go.
        if (cache.Count >= 4096) cache.Clear();
        piece = source.Substring(start, length);
        cache[(source, start, length)] = piece;
        return piece;
    }

    // The lines being broken, and their objects for the next text: layout runs on one thread at a time per thread.
    [ThreadStatic] static List<Line>? broken;
    [ThreadStatic] static List<Line>? freeLines;

    static Line NewLine()
    {
        var free = freeLines ??= new List<Line>();
        if (free.Count == 0) return new Line();
        var line = free[^1];
        free.RemoveAt(free.Count - 1);
        line.Runs.Clear();
        line.Width = line.Height = 0;
        line.lastSource = null;
        return line;
    }

    // The lines returned are valid until the next call on the same thread.
    static List<Line> BreakLines(IReadOnlyList<TextRun> runs, float maxWidth, Settings s)
    {
        var lines = broken ??= new List<Line>();
        (freeLines ??= new List<Line>()).AddRange(lines);
        lines.Clear();
        if (runs.Count == 0) return lines;
        var line = NewLine();
        float baseLine = TextMetrics.LineHeight(s.Font, s.Size) * s.LineSpacing;

        void EndLine()
        {
            // Spaces at the end of a wrapped line take no room.
            while (line.Runs.Count > 0 && line.Runs[^1].Text.Length > 0 && line.Runs[^1].Text[^1] == ' ')
            {
                var last = line.Runs[^1];
                int kept = last.Text.AsSpan().TrimEnd(' ').Length;
                var trimmed = line.lastSource is { } source ? Piece(source, line.lastStart, kept) : last.Text[..kept];
                line.lastSource = null;
                line.Width -= last.Box.Width;
                if (trimmed.Length == 0) { line.Runs.RemoveAt(line.Runs.Count - 1); continue; }
                float w = TextMetrics.MeasureWidth(trimmed, s.Font, last.Size, last.Bold);
                line.Runs[^1] = last with { Text = trimmed, Box = new Rect(0, 0, w, 0) };
                line.Width += w;
                break;
            }
            if (line.Height <= 0) line.Height = baseLine;
            lines.Add(line);
            line = NewLine();
        }

        // A piece of a run's text, from start to end of source: where it follows the line's last run within the same
        // text, the joined run is a piece of that text too, and made once.
        void Add(string text, Color color, bool bold, float size, string? source = null, int start = 0)
        {
            if (text.Length == 0) return;
            float w = TextMetrics.MeasureWidth(text, s.Font, size, bold);
            if (line.Runs.Count > 0 && line.Runs[^1] is var last && last.Color == color && last.Bold == bold && last.Size == size)
            {
                string joined;
                if (source is not null && ReferenceEquals(line.lastSource, source) && line.lastEnd == start)
                {
                    joined = Piece(source, line.lastStart, start + text.Length - line.lastStart);
                    line.lastEnd = start + text.Length;
                }
                else
                {
                    joined = last.Text + text;
                    line.lastSource = null;
                }
                float merged = TextMetrics.MeasureWidth(joined, s.Font, size, bold);
                line.Width += merged - last.Box.Width;
                line.Runs[^1] = last with { Text = joined, Box = new Rect(0, 0, merged, 0) };
            }
            else
            {
                line.Runs.Add(new PlacedRun(text, color, bold, size, new Rect(0, 0, w, 0)));
                line.Width += w;
                line.lastSource = source;
                line.lastStart = start;
                line.lastEnd = start + text.Length;
            }
            line.Height = MathF.Max(line.Height, TextMetrics.LineHeight(s.Font, size) * s.LineSpacing);
        }

        // By index: the runs come as an interface, whose enumerator would be boxed.
        for (int r = 0; r < runs.Count; r++)
        {
            var run = runs[r];
            var color = run.Color is { } c ? new Color(c.R, c.G, c.B, c.A * s.Color.A) : s.Color;
            bool bold = run.Bold || s.Bold;
            float size = run.Size is { } rs ? rs * s.UnitScale : s.Size;
            var text = run.Text;
            // A run on one line that nothing wraps ends as itself, merged whole: its words need not be cut apart.
            if (!float.IsFinite(maxWidth) && text.AsSpan().IndexOfAny('\n', '\r') < 0)
            {
                Add(text, color, bold, size, text, 0);
                continue;
            }
            // Words, runs of spaces and line breaks, in order.
            for (int i = 0; i < text.Length;)
            {
                if (text[i] == '\r') { i++; continue; }
                if (text[i] == '\n') { EndLine(); i++; continue; }
                int j = i;
                bool space = text[i] == ' ';
                while (j < text.Length && text[j] != '\n' && text[j] != '\r' && (text[j] == ' ') == space) j++;
                int at = i;
                var token = Piece(text, i, j - i);
                i = j;
                if (space && line.Runs.Count == 0 && lines.Count > 0 && float.IsFinite(maxWidth)) continue;
                float w = TextMetrics.MeasureWidth(token, s.Font, size, bold);
                if (!space && line.Width + w > maxWidth + 0.01f && line.Width > 0)
                {
                    EndLine();
                }
                if (!space && w > maxWidth + 0.01f)
                {
                    // A word longer than the box breaks between characters.
                    var part = new StringBuilder();
                    foreach (char ch in token)
                    {
                        float pw = TextMetrics.MeasureWidth(part.ToString() + ch, s.Font, size, bold);
                        if (part.Length > 0 && line.Width + pw > maxWidth + 0.01f)
                        {
                            Add(part.ToString(), color, bold, size);
                            part.Clear();
                            EndLine();
                        }
                        part.Append(ch);
                    }
                    Add(part.ToString(), color, bold, size);
                    continue;
                }
                Add(token, color, bold, size, text, at);
            }
        }
        EndLine();
        // The line begun after the last is not used.
        freeLines!.Add(line);
        return lines;
    }
}
