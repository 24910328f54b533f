using System.Text.Json;
using Tidehaven.Engine;

namespace Tidehaven.Desktop.Tests;

/// <summary>The real executable with no window: one stepped frame of 1/60 s at a time, ending at the script's quit.</summary>
public sealed class HeadlessRunTests : IDisposable
{
    readonly List<ScriptedRun> runs = new();

    public void Dispose()
    {
        foreach (var run in runs) run.Dispose();
    }

    ScriptedRun Play(string script, params string[] args)
    {
        var run = ScriptedRun.Play(script, new[] { "--headless" }.Concat(args).ToArray());
        runs.Add(run);
        return run;
    }

    // Into the island, a walk tapped on the map, a while of the day going by.
    const string Session = """
        wait-scene MyIsland
        wait 60
        tap 800 300
        wait 120
        key Space 3
        wait 90
        quit
        """;

    [GameContentFact]
    public void The_same_script_and_seed_give_the_same_state_file_byte_for_byte()
    {
        var first = Play(Session, "--seed", "42");
        var second = Play(Session, "--seed", "42");

        var a = File.ReadAllBytes(first.State);
        Assert.Equal("MyIsland", JsonDocument.Parse(a).RootElement.GetProperty("scene").GetString());
        Assert.Equal(a, File.ReadAllBytes(second.State));
    }

    [GameContentFact]
    public void A_boot_into_the_island_runs_to_the_scripts_quit_and_saves_the_store_into_the_data_folder()
    {
        var (dir, state, run) = Play("wait-scene MyIsland\nwait 600\nquit\n", "--seed", "7");

        var root = JsonDocument.Parse(File.ReadAllText(state)).RootElement;
        Assert.Equal("MyIsland", root.GetProperty("scene").GetString());
        int frames = root.GetProperty("frame").GetInt32();
        Assert.True(frames > HeadlessHost.DefaultFrames, $"the run stopped after {frames} frames, before the script's quit");
        Assert.Contains($"Headless run finished after {frames} frames", run.Output);

        var file = Path.Combine(dir.FullName, PreferencesStore.FileName);
        Assert.True(File.Exists(file), $"no preferences file in the data folder\n{run.Output}\n{run.Errors}");
        // Play time is real time: every frame was 1/60 s of it however fast the machine ran them, so the 600
        // frames of waiting alone count ten seconds.
        float played = PreferencesStore.Open(file).GetFloat("TotalTime");
        Assert.InRange(played, 600 / 60f, frames / 60f + 0.01f);
    }

    [GameContentFact]
    public void A_script_that_runs_out_without_quit_ends_the_run_with_it()
    {
        var (_, state, run) = Play("wait 40\n");

        Assert.Equal(40, JsonDocument.Parse(File.ReadAllText(state)).RootElement.GetProperty("frame").GetInt32());
        Assert.Contains("The script ended without quit", run.Output);
    }
}
