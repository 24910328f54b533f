/*
 * Compares the repository's real language files with the keys the game uses. UsedKeys scans the C#
 * sources with a regex and walks the content JSON with LabelKeys, while Files loads the texts of
 * the shipped languages through the game's own parser. One test joins the two, another compares
 * the languages with each other, and the last two try the scanners on small samples, since a
 * scanner that found nothing would let the first test pass. Keys put together at run time are not
 * seen.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Tidehaven.Game.Localisation;
using Tidehaven.Game.Tests.Support;

namespace Tidehaven.Game.Tests.Localisation;

/// <summary>
/// Every key the game asks for is in both language files: the literal keys of <c>Language.get("...")</c> in the
/// source and the keys of the <c>TextLanguage</c> labels in the content's JSON (scenes, templates, assets).
/// </summary>
public partial class LanguageKeyCoverageTests
{
    /// <summary>
    /// Matches a plain string literal that is the whole argument, with spaces allowed around it.
    /// Escaped characters are stepped over as pairs, so \" does not end the key. A variable or a
    /// concatenation does not match.
    /// </summary>
    [GeneratedRegex("""Language\.get\(\s*"((?:[^"\\]|\\.)*)"\s*\)""")]
    private static partial Regex LiteralLookup();

    /// <summary>
    /// The content folder sits directly under the repository root, next to src.
    /// </summary>
    static string RepoRoot => Path.GetDirectoryName(RepoContent.Root)!;

    static readonly JsonDocumentOptions JsonOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>The used keys, each with the first file that uses it.</summary>
    static Dictionary<string, string> UsedKeys()
    {
        var used = new Dictionary<string, string>(StringComparer.Ordinal);
        // The regex captures the key as spelled in source, so Unescape turns \" into a plain quote
        // before it is compared with the XML.
        foreach (var file in Directory.EnumerateFiles(Path.Combine(RepoRoot, "src"), "*.cs", SearchOption.AllDirectories))
            foreach (Match m in LiteralLookup().Matches(File.ReadAllText(file)))
                used.TryAdd(Regex.Unescape(m.Groups[1].Value), Path.GetRelativePath(RepoRoot, file));
        foreach (var file in Directory.EnumerateFiles(RepoContent.Root, "*.json", SearchOption.AllDirectories))
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file), JsonOptions);
            // LabelKeys is lazy and reads from doc, so its keys must be consumed here, before doc
            // is disposed at the end of the loop body.
            foreach (var key in LabelKeys(doc.RootElement)) used.TryAdd(key, Path.GetRelativePath(RepoRoot, file));
        }
        return used;
    }

    /// <summary>Keys of TextLanguage components, in the scene form ("$type", fields inline) and the template form ("type", "fields").</summary>
    static IEnumerable<string> LabelKeys(JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.Array)
        {
            foreach (var item in e.EnumerateArray())
                foreach (var k in LabelKeys(item)) yield return k;
            yield break;
        }
        // Strings, numbers and other plain values end the recursion.
        if (e.ValueKind != JsonValueKind.Object) yield break;
        if (IsLabel(e, "$type") && e.TryGetProperty("key", out var key) && key.ValueKind == JsonValueKind.String)
            yield return key.GetString()!;
        // The template form keeps the key one level down, under "fields"; a label whose key is
        // absent or not a string is passed over.
        if (IsLabel(e, "type") && e.TryGetProperty("fields", out var fields) && fields.TryGetProperty("key", out var fk)
            && fk.ValueKind == JsonValueKind.String)
            yield return fk.GetString()!;
        // The walk goes on into the properties of a label too, so labels nested at any depth are
        // found, in document order.
        foreach (var p in e.EnumerateObject())
            foreach (var k in LabelKeys(p.Value)) yield return k;
    }

    /// <summary>
    /// Accepts the short and the full type name; the "or" belongs to the pattern, so the checks
    /// before it hold for both names. The element must be an object, which LabelKeys has made sure
    /// of.
    /// </summary>
    static bool IsLabel(JsonElement e, string typeKey) =>
        e.TryGetProperty(typeKey, out var t) && t.ValueKind == JsonValueKind.String
        && t.GetString() is "TextLanguage" or "Tidehaven.Game.Localisation.TextLanguage";

    static Dictionary<string, Dictionary<string, string>> Files() =>
        Language.Codes.ToDictionary(code => code, code =>
        {
            var map = new Dictionary<string, string>(StringComparer.Ordinal);
            var xml = File.ReadAllText(Path.Combine(RepoContent.Root, "Languages", $"Language-{code}.xml"));
            // A later entry replaces an earlier one, as in the game's own lookup. This hides
            // repeats, so they are looked for separately.
            foreach (var (key, text) in Language.Parse(xml)) map[key] = text;
            return map;
        });

    [Fact]
    public void Every_key_used_in_code_or_content_has_a_text_in_both_languages()
    {
        var used = UsedKeys();
        Assert.Contains("language", used.Keys); // the boot scene's own label: the walk reaches scene labels

        // Gaps are collected over both languages before failing, so one run lists them all. A
        // blank text counts as missing.
        var missing = new List<string>();
        foreach (var (code, texts) in Files())
            foreach (var (key, where) in used.OrderBy(k => k.Key, StringComparer.Ordinal))
                if (!texts.TryGetValue(key, out var text) || string.IsNullOrWhiteSpace(text))
                    missing.Add($"{code}: \"{key}\" (used in {where})");
        Assert.True(missing.Count == 0, "texts missing:\n" + string.Join("\n", missing));
    }

    [Fact]
    public void Both_files_hold_the_same_keys_once_each()
    {
        var files = Files();
        var en = files["en"].Keys.ToHashSet();
        var pt = files["pt"].Keys.ToHashSet();
        // Both directions are needed: Except shows only what the first set has and the second
        // lacks.
        Assert.Empty(en.Except(pt));
        Assert.Empty(pt.Except(en));
        foreach (var code in Language.Codes)
        {
            // Parsed again because the maps from Files have already merged repeated keys.
            var xml = File.ReadAllText(Path.Combine(RepoContent.Root, "Languages", $"Language-{code}.xml"));
            var repeated = Language.Parse(xml).GroupBy(e => e.Key).Where(g => g.Count() > 1).Select(g => g.Key);
            Assert.Empty(repeated);
        }
    }

    [Theory]
    [InlineData("""x = Language.get("cant_buy_item");""", "cant_buy_item")]
    [InlineData("""Language.get( "say \"hi\"" )""", "say \"hi\"")]
    public void The_source_scan_finds_literal_lookups(string source, string key)
    {
        Assert.Equal(key, Regex.Unescape(LiteralLookup().Match(source).Groups[1].Value));
    }

    [Fact]
    public void The_content_scan_finds_labels_in_scenes_and_in_exported_templates()
    {
        // Holds one label in each form and a Text component whose key must be ignored. The comma
        // after the last object is not standard JSON and parses only with JsonOptions.
        using var doc = JsonDocument.Parse("""
            { "objects": [
                { "components": [ { "$type": "TextLanguage", "key": "a" }, { "$type": "Text", "key": "not_a_label" } ] },
                { "id": "t", "components": [ { "type": "TextLanguage", "fields": { "key": "b" } } ] },
            ] }
            """, JsonOptions);
        Assert.Equal(new[] { "a", "b" }, LabelKeys(doc.RootElement).ToArray());
    }
}
