/*
 * Writes the state of a small scene to a JSON file and reads it back to check its shape. Purse
 * supplies values that need converting, and Broken supplies a report that fails. The scene is
 * built so that one write covers nesting, inactive objects, two components of one type and an
 * object kept across loads.
 */
using System.Numerics;
using System.Text.Json;
using Tidehaven.Desktop.Scripting;
using Tidehaven.Engine;

namespace Tidehaven.Desktop.Tests.Scripting;

[Collection(InProcess.Name)]
public class StateFileTests
{
    /// <summary>
    /// Reports one value of each kind the writer must turn into JSON, including a vector, an enum,
    /// a nested dictionary and a null.
    /// </summary>
    sealed class Purse : Component, IReportState
    {
        public void Report(IDictionary<string, object?> values)
        {
            values["coins"] = 12;
            values["name"] = "Ana";
            values["where"] = new Vector3(1, 2, 3);
            // JSON has no number for NaN, so it is expected back as the string "NaN".
            values["rate"] = float.NaN;
            values["kind"] = CameraClear.DepthOnly;
            values["bag"] = new Dictionary<string, object?> { ["rod"] = 1L, ["bait"] = null };
        }
    }

    /// <summary>
    /// Throws from Report to show that one failing component is logged and left out while the rest
    /// of the state is still written.
    /// </summary>
    sealed class Broken : Component, IReportState
    {
        public void Report(IDictionary<string, object?> values) => throw new InvalidOperationException("no purse");
    }

    [Fact]
    public void The_state_lists_every_object_with_its_flags_and_the_reports_of_its_components()
    {
        using var runtime = new Runtime(new ManualClock());
        var scene = runtime.CreateScene("Harbour");
        var player = new SceneObject("Player");
        player.AddComponent<Purse>();
        // A second component of the same type would collide on the key, so it is expected as
        // Purse#2.
        player.AddComponent<Purse>();
        var hat = new SceneObject("Hat", player);
        // Switching off the hat leaves the crate's own flag true but makes it inactive in the
        // hierarchy.
        hat.SetActive(false);
        new SceneObject("Crate", hat).AddComponent<Broken>();
        var keeper = new SceneObject("Music");
        runtime.KeepAcrossLoads(keeper);

        using var dir = new TempFolder("tidehaven-state");
        var path = dir.File("state.json");
        // The capture must be open around the write, since that is when the error is logged.
        using (var log = Log.Capture())
        {
            StateFile.Write(path, runtime);
            Assert.Contains(log.Errors, e => e.StartsWith("Exception in Report of 'Crate' (Broken): InvalidOperationException: no purse"));
        }

        using var json = JsonDocument.Parse(File.ReadAllText(path));
        var root = json.RootElement;
        Assert.Equal("Harbour", root.GetProperty("scene").GetString());
        var objects = root.GetProperty("objects").EnumerateArray().ToList();
        Assert.Equal(new[] { "Player", "Player/Hat", "Player/Hat/Crate" }, objects.Select(o => o.GetProperty("path").GetString()));
        Assert.False(objects[1].GetProperty("activeSelf").GetBoolean());
        Assert.False(objects[2].GetProperty("activeInHierarchy").GetBoolean());
        Assert.True(objects[2].GetProperty("activeSelf").GetBoolean());
        // The failed report leaves no property at all, not an empty one.
        Assert.False(objects[2].TryGetProperty("report", out _));

        var report = objects[0].GetProperty("report");
        Assert.True(report.TryGetProperty("Purse#2", out _));
        var purse = report.GetProperty("Purse");
        Assert.Equal(12, purse.GetProperty("coins").GetInt32());
        Assert.Equal("Ana", purse.GetProperty("name").GetString());
        // Raw text keeps the file's own spacing, so whitespace is removed before comparing.
        Assert.Equal("[1,2,3]", purse.GetProperty("where").GetRawText().Replace(" ", "").Replace("\n", "").Replace("\r", ""));
        Assert.Equal("NaN", purse.GetProperty("rate").GetString());
        Assert.Equal("DepthOnly", purse.GetProperty("kind").GetString());
        Assert.Equal(JsonValueKind.Null, purse.GetProperty("bag").GetProperty("bait").ValueKind);
        // The kept object is listed under persistent and is absent from the objects compared
        // above.
        Assert.Equal("Music", root.GetProperty("persistent")[0].GetProperty("path").GetString());
    }
}
