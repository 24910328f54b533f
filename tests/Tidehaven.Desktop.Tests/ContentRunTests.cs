using Tidehaven.Engine;

namespace Tidehaven.Desktop.Tests;

/// <summary>The real executable on the real content folder: boot, hand-over to a named scene, saving at the end.</summary>
public class ContentRunTests
{
    [WindowFact]
    public void A_run_that_ends_saves_the_preferences_the_boot_managers_wrote_into_the_data_folder()
    {
        var dir = Directory.CreateTempSubdirectory("tidehaven-boot");
        var state = Path.Combine(dir.FullName, "state.json");
        var run = GameProcess.Run(new[] { "--frames", "60", "--data-dir", dir.FullName, "--lang", "pt", "--state", state }, TimeSpan.FromSeconds(90));
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");

        var file = Path.Combine(dir.FullName, PreferencesStore.FileName);
        Assert.True(File.Exists(file), $"no preferences file in the data folder\n{run.Output}");
        var prefs = PreferencesStore.Open(file);
        // The play-time counter is stored under its plain name; the managers' own keys are stored scrambled.
        Assert.True(prefs.HasKey("TotalTime"), "the play time was not saved");
        Assert.True(prefs.GetFloat("TotalTime") > 0);
        Assert.True(prefs.Count >= 3, $"only {prefs.Count} keys were saved");

        // The boot scene handed over to the first playable scene, keeping its managers.
        var json = System.Text.Json.JsonDocument.Parse(File.ReadAllText(state)).RootElement;
        Assert.Equal("Sample", json.GetProperty("scene").GetString());
        Assert.Contains(json.GetProperty("persistent").EnumerateArray(), o => o.GetProperty("path").GetString() == "Managers");
        dir.Delete(true);
    }

    [WindowFact]
    public void A_scene_name_that_is_not_in_the_build_list_stops_the_run_with_the_reason()
    {
        var dir = Directory.CreateTempSubdirectory("tidehaven-boot");
        var run = GameProcess.Run(new[] { "--frames", "5", "--data-dir", dir.FullName, "--scene", "../Boot" }, TimeSpan.FromSeconds(60));
        Assert.Equal(1, run.ExitCode);
        Assert.Contains("--scene ../Boot: the scene is not in the build list", run.Output + run.Errors);
        dir.Delete(true);
    }
}
