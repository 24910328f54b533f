using System.Text.RegularExpressions;

namespace Tidehaven.Game.UI;

/// <summary>The rule every character name keeps: letters, digits, "_" and "." only, at most ten of them.</summary>
public static partial class PlayerNames
{
    public const int MaxLength = 10;
    /// <summary>The name of a character that was never given one.</summary>
    public const string DefaultName = "TESTADOR";

    [GeneratedRegex(@"[^\w\._]")]
    private static partial Regex NotAllowed();

    /// <summary>
    /// The name with every other character taken out and cut to <see cref="MaxLength"/>: a name never carries the
    /// markup of the texts it is written into.
    /// </summary>
    public static string Filter(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        string kept = NotAllowed().Replace(text, "");
        return kept.Length > MaxLength ? kept[..MaxLength] : kept;
    }
}
