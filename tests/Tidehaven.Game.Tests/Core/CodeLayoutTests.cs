using System.Text.RegularExpressions;

namespace Tidehaven.Game.Tests.Core;

/// <summary>
/// The game's code layout, read from its source: folders and namespaces, and the ground floors (core, persistence,
/// localisation), which every area builds on and which name no area above them.
/// </summary>
public partial class CodeLayoutTests
{
    static readonly string GameRoot = Path.Combine(Path.GetDirectoryName(RepoContent.Root)!, "src", "Tidehaven.Game");

    static readonly string[] GroundFloors = ["core", "persistence", "localisation"];

    // The few ground-floor files that still reach an area, and why. An entry that is no longer needed fails as well,
    // so the list can only shrink.
    static readonly Dictionary<string, string[]> AllowList = new()
    {
        // The scene flow: a load ends by building the new map's boat, waiting for the island, closing the world map,
        // clearing the drops and bringing back the HUD and the banner.
        ["core/LoadScreenManager.cs"] = ["catalogues", "island", "services", "ui", "world"],
        // The fades' pending actions board and land the boat, teleport the player and open the edit screens.
        ["core/FadeController.cs"] = ["interior", "island", "story", "world"],
        // A map's music is named by the map catalogue.
        ["core/BGMManager.cs"] = ["catalogues"],
        // Texts fill in the player's name and gendered words.
        ["localisation/Language.cs"] = ["world"],
    };

    static IEnumerable<string> SourceFiles() =>
        Directory.EnumerateFiles(GameRoot, "*.cs", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(GameRoot, f).Replace('\\', '/'))
            .Where(f => !f.StartsWith("bin/", StringComparison.Ordinal) && !f.StartsWith("obj/", StringComparison.Ordinal))
            .Order(StringComparer.Ordinal);

    [GeneratedRegex(@"^using\s+(?:static\s+)?(?:\w+\s*=\s*)?Tidehaven\.Game\.(\w+)", RegexOptions.Multiline)]
    private static partial Regex GameUsing();

    [GeneratedRegex(@"\bTidehaven\.Game\.(\w+)\.")]
    private static partial Regex QualifiedName();

    [GeneratedRegex(@"^namespace\s+([\w.]+)\s*;", RegexOptions.Multiline)]
    private static partial Regex Namespace();

    [GeneratedRegex(@"^(?:public|internal)\s+(?:static\s+|sealed\s+|abstract\s+|partial\s+)*(?:class|struct|interface|enum|record)\s+(\w+)", RegexOptions.Multiline)]
    private static partial Regex TypeDeclaration();

    /// <summary>The area a source file names by its namespace's first word, lower-cased: "World.Boats" is "world".</summary>
    static string Area(string firstWord) => firstWord.ToLowerInvariant();

    static string WithoutComments(string code) =>
        Regex.Replace(code, @"//.*?$|/\*.*?\*/", "", RegexOptions.Multiline | RegexOptions.Singleline);

    /// <summary>Every area each ground-floor file names: in its using lines, in full type names, or by a top-level type.</summary>
    static Dictionary<string, SortedSet<string>> GroundFloorReach()
    {
        // The top of the game wing (the project's own folder) may call into every area; the floors never call it.
        var topTypes = SourceFiles().Where(f => !f.Contains('/'))
            .SelectMany(f => TypeDeclaration().Matches(File.ReadAllText(Path.Combine(GameRoot, f))).Select(m => m.Groups[1].Value))
            .ToList();
        var reach = new Dictionary<string, SortedSet<string>>();
        foreach (var file in SourceFiles().Where(f => GroundFloors.Contains(f.Split('/')[0])))
        {
            var code = WithoutComments(File.ReadAllText(Path.Combine(GameRoot, file)));
            var areas = new SortedSet<string>(StringComparer.Ordinal);
            foreach (Match m in GameUsing().Matches(code)) areas.Add(Area(m.Groups[1].Value));
            foreach (Match m in QualifiedName().Matches(code)) areas.Add(Area(m.Groups[1].Value));
            foreach (var type in topTypes)
                if (Regex.IsMatch(code, $@"\b{type}\b")) areas.Add("the top (" + type + ")");
            areas.ExceptWith(GroundFloors);
            areas.Remove("tests");
            if (areas.Count > 0) reach[file] = areas;
        }
        return reach;
    }

    [Fact]
    public void The_ground_floors_name_no_area_outside_the_allow_list()
    {
        var outside = GroundFloorReach()
            .SelectMany(kv => kv.Value
                .Where(area => !AllowList.TryGetValue(kv.Key, out var allowed) || !allowed.Contains(area))
                .Select(area => $"{kv.Key} names {area}"))
            .ToList();
        Assert.True(outside.Count == 0, string.Join("\n", outside));
    }

    [Fact]
    public void Every_allow_list_entry_is_still_needed()
    {
        var reach = GroundFloorReach();
        var unused = AllowList
            .SelectMany(kv => kv.Value
                .Where(area => !reach.TryGetValue(kv.Key, out var used) || !used.Contains(area))
                .Select(area => $"{kv.Key} no longer names {area}"))
            .ToList();
        Assert.True(unused.Count == 0, string.Join("\n", unused));
    }

    [Fact]
    public void Folders_are_lower_case_words_and_each_file_lives_in_the_namespace_of_its_folder()
    {
        var faults = new List<string>();
        foreach (var file in SourceFiles())
        {
            var folders = file.Split('/')[..^1];
            foreach (var folder in folders)
                if (!Regex.IsMatch(folder, "^[a-z]+$")) faults.Add($"{file}: the folder '{folder}' is not one lower-case word");
            var declared = Namespace().Match(File.ReadAllText(Path.Combine(GameRoot, file)));
            if (!declared.Success)
            {
                faults.Add($"{file}: no file-scoped namespace");
                continue;
            }
            var segments = declared.Groups[1].Value.Split('.');
            bool fits = segments.Length == folders.Length + 2 && segments[0] == "Tidehaven" && segments[1] == "Game"
                && folders.Select((folder, i) => (folder, segment: segments[i + 2]))
                    .All(p => string.Equals(p.folder, p.segment, StringComparison.OrdinalIgnoreCase) && char.IsUpper(p.segment[0]));
            if (!fits) faults.Add($"{file}: namespace {declared.Groups[1].Value} does not spell its folder");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
