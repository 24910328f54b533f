using System.Text.Json;
using Tidehaven.Desktop.Tests.Support;

namespace Tidehaven.Desktop.Tests;

public class SailingWindowTests
{
    // The harbour opens with the player at (0, 1) and the camera one unit north of it at a size of 6 (60 pixels a
    // unit), so the boat docked at the end of the long pier below the square (0.5, -2.5) lies at (670, 630).
    // Dragging the stick (bottom left) to the right takes it out of the pier's area; holding D then sails it east
    // past the mouth of the bay until the east pier stops it (within a second), inside that landing place. The landing
    // button sits bottom right.
    const string Session = """
        wait-scene MAP_1
        wait 120
        screenshot docked.png
        tap 672 628
        wait 70
        screenshot boarded.png
        drag 150 570 300 570 90
        screenshot steered.png
        key D 120
        wait 30
        screenshot arrived.png
        tap 1130 550
        wait 70
        screenshot landed.png
        quit
        """;

    static readonly (int R, int G, int B) Cream = (0xFF, 0xF5, 0xDD), Gold = (0xF3, 0xC2, 0x4F);

    [GameWindowFact]
    public void The_player_boards_at_the_pier_sails_east_and_lands_at_the_other_landing_place()
    {
        using var session = ScriptedRun.Play(Session, SavedProgress.HarbourVisited, "--scene", "MAP_1");
        var (dir, state, _) = session;

        using var json = JsonDocument.Parse(File.ReadAllText(state));
        var root = json.RootElement;
        // Wakes and sparkles come and go under shared names: the first of each path is enough here.
        var objects = root.GetProperty("objects").EnumerateArray().GroupBy(o => o.GetProperty("path").GetString()!).ToDictionary(g => g.Key, g => g.First());
        var boat = objects["Boat"].GetProperty("report").GetProperty("Ship");
        Assert.False(boat.GetProperty("sailing").GetBoolean());
        Assert.Equal("WoodBoat", boat.GetProperty("boat").GetString());
        Assert.Equal((8f, -2.7f), (boat.GetProperty("x").GetSingle(), boat.GetProperty("z").GetSingle()));
        Assert.Equal("harbour_east", objects["LandingPlaces"].GetProperty("report").GetProperty("LandingManager").GetProperty("landing").GetString());
        var kept = root.GetProperty("persistent").EnumerateArray().ToDictionary(o => o.GetProperty("path").GetString()!);
        var player = kept["Player(Clone)"].GetProperty("report").GetProperty("Player");
        Assert.Equal((8f, -0.4f), (player.GetProperty("x").GetSingle(), player.GetProperty("z").GetSingle()));

        // The stick shows only while sailing; the landing button only at a landing place.
        using var docked = new Picture(Path.Combine(dir.FullName, "docked.png"));
        using var boarded = new Picture(Path.Combine(dir.FullName, "boarded.png"));
        using var steered = new Picture(Path.Combine(dir.FullName, "steered.png"));
        using var arrived = new Picture(Path.Combine(dir.FullName, "arrived.png"));
        using var landed = new Picture(Path.Combine(dir.FullName, "landed.png"));
        Assert.True(boarded.CountNear(Cream, 110, 530, 190, 610) > 200, "no stick while sailing");
        Assert.True(docked.CountNear(Cream, 110, 530, 190, 610) < 20, "a stick on foot");
        Assert.True(boarded.CountNear(Gold, 1090, 510, 1170, 590) > 200, "no landing button when boarding at the pier");
        Assert.True(steered.CountNear(Gold, 1090, 510, 1170, 590) < 20, "the drag did not take the boat out of the pier's area");
        Assert.True(arrived.CountNear(Gold, 1090, 510, 1170, 590) > 200, "no landing button at the landing place");
        Assert.True(landed.CountNear(Gold, 1090, 510, 1170, 590) < 20, "the landing button stayed after landing");
        Assert.True(landed.CountNear(Cream, 110, 530, 190, 610) < 20, "the stick stayed after landing");
    }
}
