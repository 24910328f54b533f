using System.Text.Json;

namespace Tidehaven.Desktop.Tests;

public class PlayerWalkTests
{
    // The island opens with the player at its start (0, -1) and the camera one unit above it at a size of 6, so a
    // world unit is 60 pixels and (-4, -1) on the grass lies at (400, 420) in the window.
    static readonly string Session = ScriptLines.Arrive("MyIsland") + """
        screenshot before.png
        tap 400 420
        wait 20
        screenshot walking.png
        """ + "\n" + ScriptLines.Walked + """
        wait 10
        screenshot after.png
        quit
        """;

    [GameWindowFact]
    public void A_tap_on_the_island_walks_the_player_there_and_the_camera_follows()
    {
        using var session = ScriptedRun.Play(Session);
        var (dir, state, _) = session;

        using var json = JsonDocument.Parse(File.ReadAllText(state));
        var root = json.RootElement;
        var kept = root.GetProperty("persistent").EnumerateArray().ToDictionary(o => o.GetProperty("path").GetString()!);
        var player = kept["Player(Clone)"].GetProperty("report").GetProperty("Player");
        float x = player.GetProperty("x").GetSingle(), z = player.GetProperty("z").GetSingle();
        Assert.True(MathF.Sqrt((x + 4) * (x + 4) + (z + 1) * (z + 1)) < 0.5f, $"the player stopped at ({x}, {z})");
        Assert.False(player.GetProperty("moving").GetBoolean());
        Assert.Equal("MALE", player.GetProperty("genre").GetString());
        Assert.Equal((40, 5, 100f), (player.GetProperty("money").GetInt32(), player.GetProperty("gems").GetInt32(), player.GetProperty("energy").GetSingle()));

        // The island's bushes and fences share their names: the first of each path is enough.
        var objects = root.GetProperty("objects").EnumerateArray().GroupBy(o => o.GetProperty("path").GetString()!).ToDictionary(g => g.Key, g => g.First());
        var camera = objects["Main Camera"].GetProperty("report").GetProperty("MainCamera");
        Assert.Equal(x, camera.GetProperty("x").GetSingle(), 2);
        Assert.Equal(z + 1, camera.GetProperty("z").GetSingle(), 2);
        Assert.Equal(6f, camera.GetProperty("zoom").GetSingle(), 1);

        // The body is drawn where the camera keeps it, just below the middle of the window, before and after the walk.
        foreach (var shot in new[] { "before.png", "after.png" })
        {
            using var picture = new Picture(Path.Combine(dir.FullName, shot));
            Assert.True(SkinPixels(picture, 600, 320, 680, 425) > 20, $"no player drawn in {shot}");
        }
        // Half-way through the walk the camera already keeps the player in the middle.
        using (var walking = new Picture(Path.Combine(dir.FullName, "walking.png")))
            Assert.True(SkinPixels(walking, 600, 320, 680, 425) > 20, "the camera did not keep to the walking player");
    }

    // The body's skin tone; nothing on the island's grass or sand comes near it.
    static int SkinPixels(Picture p, int x0, int y0, int x1, int y1)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var (r, g, b) = p.At(x, y);
                if (Math.Abs(r - 0xE1) < 12 && Math.Abs(g - 0xAA) < 12 && Math.Abs(b - 0x89) < 12) n++;
            }
        return n;
    }
}
