using Tidehaven.Engine;
using Tidehaven.Game.Tests.Support;

namespace Tidehaven.Game.Tests.Content;

/// <summary>The game's own scene and template files, damaged from a fixed seed, end in the loader's error with the game's component types.</summary>
public class ContentMutationTests
{
    [Theory]
    [InlineData("scenes/MyIsland.json", 11)]
    [InlineData("templates/props.json", 12)]
    public void Damaged_game_files_end_in_a_content_error(string path, int seed)
    {
        using var w = new GameWorld(withGateManagers: false);
        using var copy = RepoContent.Copy(".");
        var root = copy.Root;
        // The island alone on the build list, so that each case builds one scene.
        foreach (var scene in Directory.EnumerateFiles(Path.Combine(root, "scenes")).Where(f => !f.EndsWith("MyIsland.json", StringComparison.Ordinal)))
            File.Delete(scene);
        File.WriteAllText(Path.Combine(root, "build.json"), """{ "scenes": ["MyIsland"] }""");
        var full = Path.Combine(root, path);
        var valid = File.ReadAllBytes(full);
        ContentLibrary.Open(root).CheckAllScenes();

        Mutator.Survives(valid, seed, 100, data =>
        {
            File.WriteAllBytes(full, data);
            ContentLibrary.Open(root).CheckAllScenes();
        }, ex => ex is ContentException);
    }
}
