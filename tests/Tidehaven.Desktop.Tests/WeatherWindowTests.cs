using System.Text.Json;
using Tidehaven.Engine;
using Tidehaven.Game.Persistence;
using Tidehaven.Game.World.Containers;

namespace Tidehaven.Desktop.Tests;

public class WeatherWindowTests
{
    /// <summary>Saved progress on <paramref name="map"/>, with the container timer long past its interval.</summary>
    static Action<string> SavedOn(string map, float timer = 100_000f) => dataFolder => SavedProgress.Write(dataFolder, prefs =>
    {
        prefs.set("current_map", map);
        prefs.set(ContainerManager.TimeKey, timer);
    });

    static Dictionary<string, JsonElement> Reports(string state)
    {
        using var json = JsonDocument.Parse(File.ReadAllText(state));
        var found = new Dictionary<string, JsonElement>();
        foreach (var list in new[] { "objects", "persistent" })
            if (json.RootElement.TryGetProperty(list, out var objects))
                foreach (var o in objects.EnumerateArray())
                    if (o.TryGetProperty("report", out var report))
                        foreach (var p in report.EnumerateObject()) found[p.Name] = p.Value.Clone();
        return found;
    }

    // Light blue-white: the streaks over the sea, not the clouds (greyer), the sand (yellower) or the cream HUD.
    static int RainPixels(Picture p, int x0, int y0, int x1, int y1)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var (r, g, b) = p.At(x, y);
                if (r > 190 && b > r && g > 200) n++;
            }
        return n;
    }

    [GameWindowFact]
    public void Rain_falls_over_the_coast_under_the_hud_and_the_state_file_names_the_weather()
    {
        using var session = ScriptedRun.Play("wait-scene MAP_2\nwait 120\nscreenshot rain.png\nquit\n", SavedOn("MAP_2"));
        var reports = Reports(session.State);
        Assert.Equal("RAINING", reports["WeatherManager"].GetProperty("weather").GetString());
        Assert.True(reports["WeatherView"].GetProperty("drops").GetInt32() > 100);

        using var picture = new Picture(session.File("rain.png"));
        // The open sea west of the coast, below the HUD, is streaked; the HUD's bar above it is not.
        Assert.True(RainPixels(picture, 20, 140, 300, 700) > 400, "no rain drawn over the sea");
        Assert.True(RainPixels(picture, 300, 20, 940, 50) < 20, "rain drawn over the HUD");
    }

    [GameWindowFact]
    public void Loot_containers_come_on_the_deep_sea_over_real_time_and_the_farm_pays_its_fish_at_a_tap()
    {
        // Headless, so that minutes of play pass in seconds: on the coast a container floats within a few rolls.
        using (var session = ScriptedRun.Play("wait-scene MAP_2\nwait 40000\nquit\n", SavedOn("MAP_2"), "--headless"))
        {
            var containers = Reports(session.State)["ContainerManager"];
            Assert.Equal(1, containers.GetProperty("afloat").GetInt32());
            var at = containers.GetProperty("at").EnumerateArray().Select(v => v.GetSingle()).ToArray();
            // On the band: within the camera's reach, out beyond the fishing areas.
            Assert.InRange(at[0], -13f, 12f);
            Assert.InRange(at[1], -13f, 12f);
            Assert.True(at[0] <= -12 || at[0] >= 11 || at[1] <= -7 || at[1] >= 6, $"a container at {at[0]}, {at[1]}");
            Assert.InRange(containers.GetProperty("timer").GetSingle(), 0f, 60f);
        }

        // After a minute the island's farm holds a fish; its Collect button pays it.
        using (var session = ScriptedRun.Play("wait-scene MyIsland\nwait 3700\ntap 370 590\nwait 5\nquit\n", SavedOn("MyIsland"), "--headless"))
        {
            var farm = Reports(session.State)["AutoFishing"];
            Assert.Equal(1, farm.GetProperty("paidLast").GetInt32());
            Assert.Equal(0, farm.GetProperty("fill").GetInt32());
        }
    }
}
