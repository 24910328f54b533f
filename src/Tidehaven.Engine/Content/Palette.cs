/*
 * Turns palette text into a lookup from name to colour, which the sprite parser uses to resolve
 * its legend. Parse fills a dictionary for lookups and a list that keeps file order, and stops at
 * the first bad line. The built-in "clear" is in the dictionary only, so it can be looked up but
 * is missing from Names and Count.
 */
namespace Tidehaven.Engine;

/// <summary>
/// The shared palette: named colours every sprite draws with (<c>content/art/palette</c>). One line per colour,
/// "<c>name #RRGGBB</c>" (or #RRGGBBAA); "//" starts a comment. "clear" is built in and fully transparent.
/// </summary>
public sealed class Palette
{
    public const string Clear = "clear";
    readonly Dictionary<string, Color> colors = new(StringComparer.Ordinal) { [Clear] = Color.Clear };
    readonly List<string> names = new();

    public IReadOnlyList<string> Names => names;
    public int Count => names.Count;

    public bool TryGet(string name, out Color color) => colors.TryGetValue(name, out color);

    public Color this[string name] => colors.TryGetValue(name, out var c) ? c : throw new KeyNotFoundException($"no palette colour '{name}'");

    /// <summary>Parses palette text; <paramref name="file"/> names it in messages.</summary>
    public static Palette Parse(string text, string file)
    {
        var palette = new Palette();
        int lineNumber = 0;
        foreach (var raw in text.Split('\n'))
        {
            // Counted before blank lines are skipped, so messages match the line numbers of the
            // file.
            lineNumber++;
            var line = StripComment(raw).Trim();
            if (line.Length == 0) continue;
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            string where = $"line {lineNumber}";
            if (parts.Length != 2) throw new ContentException(file, "-", where, "expected 'name #RRGGBB'");
            var (name, hex) = (parts[0], parts[1]);
            if (!IsName(name)) throw new ContentException(file, "-", where, $"'{name}' is not a colour name (lower-case letters, digits and '-')");
            if (name == Clear || palette.colors.ContainsKey(name)) throw new ContentException(file, "-", where, $"colour '{name}' is defined twice");
            // The length includes the '#', so 7 is RGB and 9 is RGBA; a short form such as "#fff"
            // is refused before parsing.
            if (!hex.StartsWith('#') || hex.Length is not (7 or 9) || !Color.TryParseHex(hex, out var color))
                throw new ContentException(file, "-", where, $"'{hex}' is not a colour #RRGGBB");
            palette.colors[name] = color;
            palette.names.Add(name);
        }
        return palette;
    }

    /// <summary>
    /// Cuts at the first "//" wherever it stands. SpriteFile uses it for header and legend lines,
    /// but not for grid rows.
    /// </summary>
    internal static string StripComment(string line)
    {
        int at = line.IndexOf("//", StringComparison.Ordinal);
        return at >= 0 ? line[..at] : line;
    }

    static bool IsName(string s) => s.Length > 0 && s.All(c => c is >= 'a' and <= 'z' or >= '0' and <= '9' or '-');
}
