using System.Text.Json;
using Tidehaven.Desktop.Tests.Support;
using Tidehaven.Game.Services;

namespace Tidehaven.Desktop.Tests;

/// <summary>
/// The island editor from a newcomer's first minutes: three sand bought in the shop's home tab, island sub-tab; the
/// tray's island button opens the editor, a sweep lays the sand as a strip into the sea south of the beach, the
/// eraser takes a grass cell back to water (and the grass back to the palette); done closes it, and the player walks
/// out onto the new strip. The next start shows the island as it was painted.
/// </summary>
public class IslandEditWindowTests
{
    // The edit view (camera size 8): the strip is painted from the west beach down into the sea; the dock's cells
    // (within five of it) stay as they are.
    static readonly string Paint = """
        wait-until Managers/PrivacyPolicy:PrivacyPolicyScreenManager.open = true within 600
        wait 40
        tap 640 602
        wait-scene MyIsland
        wait-until Managers/LoadScreen:LoadScreenManager.screen = false
        wait-until Managers/MsgInfo:MsgInfoManager.open = true within 600
        wait 40
        tap 640 360
        wait-until Managers/MsgInfo:MsgInfoManager.open = false within 120
        wait 10
        """ + ScriptLines.ShopHomeTab + """
        # The island sub-tab; the sand is the seventh card.
        tap 639 173
        wait 30
        tap 438 682
        wait 20
        tap 438 682
        wait 20
        tap 438 682
        wait 20
        screenshot bought.png
        key Escape
        wait 30
        # The tray's fourth button, after the wardrobe.
        tap 1228 668
        wait 30
        tap 1228 348
        wait-until EditMapManager:EditMapManager.open = true within 600
        wait 60
        screenshot edit.png
        # "mover" pans: the map moves up three cells, so the beach west of the fish farm clears the palette.
        drag 640 300 640 165 20
        wait 10
        screenshot panned.png
        tap 476 652
        wait 10
        drag 280 420 280 515 30
        wait 10
        screenshot sand.png
        tap 264 652
        wait 10
        tap 600 85
        wait 10
        screenshot erased.png
        tap 1204 676
        wait-until EditMapManager:EditMapManager.open = false within 600
        wait 60
        screenshot exited.png
        # The editor gives back the newcomer's close zoom (6): a step one unit north puts the pointer on the map,
        # and two wheel steps out bring back the editor's view (8), with the strip's end one unit lower on screen.
        tap 640 300
        wait-until Player(Clone):Player.moving = false within 300
        scroll -2
        wait 90
        screenshot zoomed.png
        tap 280 695
        wait-until Player(Clone):Player.moving = false within 900
        wait 30
        screenshot walked.png
        quit
        """;

    static readonly string Again = """
        wait-scene MyIsland
        wait-until MyIsland:MyIsland.loaded = true
        wait-until Managers/LoadScreen:LoadScreenManager.screen = false
        wait 30
        screenshot again.png
        quit
        """;

    static IEnumerable<JsonElement> Objects(string state)
    {
        var root = JsonDocument.Parse(File.ReadAllText(state)).RootElement;
        foreach (var o in root.GetProperty("objects").EnumerateArray()) yield return o;
        if (root.TryGetProperty("persistent", out var persistent))
            foreach (var o in persistent.EnumerateArray()) yield return o;
    }

    static JsonElement Report(string state, string component) =>
        Objects(state).First(o => o.TryGetProperty("report", out var r) && r.TryGetProperty(component, out _)).GetProperty("report").GetProperty(component);

    static int Count(JsonElement editor, string group, string key) => editor.GetProperty(group).GetProperty(key).GetInt32();

    [GameWindowFact]
    public void Sand_painted_over_the_sea_is_walked_on_and_kept_for_the_next_start()
    {
        // A folder past the tutorial whose player has not seen the privacy notice.
        using var run = ScriptedRun.Play(Paint, dir => SavedProgress.Write(dir, p => p.set(PrivacyPolicyScreenManager.Key, 0)));
        var editor = Report(run.State, "MapEditorController");
        // The default island: 93 sand cells, 888 water cells, 147 grass tiles, 3,192 water tiles.
        Assert.Equal((96, 886, 250), (Count(editor, "terrain", "SAND"), Count(editor, "terrain", "WATER"), Count(editor, "terrain", "TERRAIN")));
        Assert.Equal((96, 146, 3190, 3190), (Count(editor, "tiles", "sand_Tilemap"), Count(editor, "tiles", "grass_Tilemap"),
            Count(editor, "tiles", "waterTilemap"), Count(editor, "tiles", "area_Tilemap")));
        var edit = Report(run.State, "EditMapManager");
        Assert.False(edit.GetProperty("open").GetBoolean());
        var player = Report(run.State, "Player");
        // Three sand at 8 each; the player stands on the strip's last cell, south of the old shore.
        Assert.Equal(16, player.GetProperty("money").GetInt32());
        Assert.Equal(-7, (int)Math.Round(player.GetProperty("x").GetSingle()));
        Assert.True(player.GetProperty("z").GetSingle() < -8, "the player did not reach the new sand");
        using (var painted = new Picture(run.File("sand.png")))
        using (var before = new Picture(run.File("panned.png")))
            Assert.True(Sandy(painted) > Sandy(before) + 3000, "no sand was painted over the bay");

        var again = run.Next("again", Again);
        var kept = Report(again.State, "MapEditorController");
        Assert.Equal((96, 886, 146), (Count(kept, "terrain", "SAND"), Count(kept, "terrain", "WATER"), Count(kept, "tiles", "grass_Tilemap")));
    }

    // Sand-coloured pixels in the sea where the strip is painted (edit view, panned).
    static int Sandy(Picture p)
    {
        int n = 0;
        for (int y = 405; y < 530; y++)
            for (int x = 262; x < 300; x++)
            {
                var (r, g, b) = p.At(x, y);
                if (r > 200 && g > 170 && b < 170) n++;
            }
        return n;
    }
}
