using System.Text.Json;
using Tidehaven.Engine;

namespace Tidehaven.Desktop.Tests;

public class BootWindowTests
{
    // The title card, then the "Load" scene under the loading screen, then the island; the loading screen fades out
    // about a second after the island is in.
    const string Session = """
        wait-scene Load
        wait 30
        screenshot loading.png
        wait-scene MyIsland
        wait 150
        screenshot island.png
        quit
        """;

    [GameWindowFact]
    public void Starting_the_game_shows_the_loading_screen_then_the_island_with_the_player_at_its_start()
    {
        using var session = ScriptedRun.Play(Session);
        var (dir, state, run) = session;

        using var json = JsonDocument.Parse(File.ReadAllText(state));
        var root = json.RootElement;
        Assert.Equal("MyIsland", root.GetProperty("scene").GetString());
        var kept = root.GetProperty("persistent").EnumerateArray().ToDictionary(o => o.GetProperty("path").GetString()!);
        Assert.True(kept["Player(Clone)"].GetProperty("activeInHierarchy").GetBoolean(), "no player was created");
        Assert.False(kept["Managers/LoadScreen/Screen"].GetProperty("activeSelf").GetBoolean(), "the loading screen is still up");
        var loader = kept["Managers/LoadScreen"].GetProperty("report").GetProperty("LoadScreenManager");
        Assert.False(loader.GetProperty("loading").GetBoolean());
        Assert.False(loader.GetProperty("firstLoad").GetBoolean());
        // The island's bushes and fences share their names: the first of each path is enough.
        var objects = root.GetProperty("objects").EnumerateArray().GroupBy(o => o.GetProperty("path").GetString()!).ToDictionary(g => g.Key, g => g.First());
        Assert.True(objects["Boat"].GetProperty("report").GetProperty("Ship").GetProperty("built").GetBoolean());

        // Loose checks only: what draws here grows as the drawing of tilemaps and canvases lands.
        using (var loading = new Picture(Path.Combine(dir.FullName, "loading.png")))
            Assert.True(loading.InkIn(0, 0, loading.Width, loading.Height) > 500, "the loading screenshot is one flat colour");
        using (var island = new Picture(Path.Combine(dir.FullName, "island.png")))
        {
            Assert.True(island.InkIn(0, 0, island.Width, island.Height) > 500, "the island screenshot is one flat colour");
            // The player stands at the island's start, one unit below the camera's centre (72 pixels a unit).
            Assert.True(island.InkIn(600, 392, 680, 472) > 50, "nothing is drawn where the player stands");
        }
    }
}
