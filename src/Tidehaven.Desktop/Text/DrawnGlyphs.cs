namespace Tidehaven.Desktop.Text;

/// <summary>
/// The few characters beyond Latin-1 that the game's own texts use, drawn here on a 10-pixel grid like the
/// built-in font, for machines where no installed font has them.
/// </summary>
public static class DrawnGlyphs
{
    public const int Cells = 10;

    static readonly Dictionary<int, string[]> glyphs = new()
    {
        ['等'] = new[]
        {
            ".#...#....",
            "####.####.",
            ".#.#..#.#.",
            "....#.....",
            ".#######..",
            "....#.....",
            "#########.",
            "......#...",
            "..#...#...",
            ".....##...",
        },
        ['级'] = new[]
        {
            ".#..#####.",
            "#...#..#..",
            "#.#.#..#..",
            ".##..#.#..",
            ".#...#.##.",
            "##..#.#.#.",
            "..#.#..#..",
            "####..#.#.",
            "...##...#.",
            "..........",
        },
        ['商'] = new[]
        {
            "....#.....",
            "#########.",
            "..#...#...",
            ".########.",
            ".#.#.#..#.",
            ".#..#...#.",
            ".#.###..#.",
            ".#.#.#..#.",
            ".#.###.##.",
            "..........",
        },
        ['店'] = new[]
        {
            "....#.....",
            ".########.",
            ".#........",
            ".#...#....",
            ".#...####.",
            ".#...#....",
            ".#.#####..",
            ".#.#...#..",
            "#..#####..",
            "..........",
        },
    };

    public static IEnumerable<int> Codepoints => glyphs.Keys;

    public static bool Has(int codepoint) => glyphs.ContainsKey(codepoint);

    /// <summary>Rows top to bottom; '#' is ink.</summary>
    public static IReadOnlyList<string>? Rows(int codepoint) => glyphs.GetValueOrDefault(codepoint);
}
