/*
 * Checks scene loading by name and by index, at once and spread over frames, including refused
 * names, broken scenes and a scene that reloads itself. Each test opens a small content set whose
 * Journaled components add lines such as "old.create" and "old.destroy" to a static list, so the
 * order in which scenes are built and torn down can be read from it. Asynchronous loads advance
 * only as the test runs frames of its world.
 */
using Tidehaven.Engine;
using Tidehaven.Engine.Tests.Content;

namespace Tidehaven.Engine.Tests.Scenes;

public class SceneManagerTests
{
    /// <summary>
    /// The build list sets the indices: Old 0, New 1, Broken 2, Reload 3. "Broken" misspells the
    /// field "label" on purpose so that building it fails.
    /// </summary>
    static ContentFixture Fixture()
    {
        // Thirty objects, so an asynchronous load has enough to do to last several frames. With
        // two dollar signs single braces stay JSON text and only double ones insert a value.
        var many = string.Join(",\n", Enumerable.Range(0, 30).Select(i => $$"""{ "name": "N{{i}}", "components": [ { "$type": "Journaled", "label": "new{{i}}" } ] }"""));
        var f = new ContentFixture(
            ("build.json", """{ "scenes": ["Old", "New", "Broken", "Reload"] }"""),
            ("scenes/Old.json", """{ "objects": [ { "name": "O", "components": [ { "$type": "Journaled", "label": "old" } ] } ] }"""),
            ("scenes/New.json", $$"""{ "objects": [ {{many}} ] }"""),
            ("scenes/Reload.json", """{ "objects": [ { "name": "R", "components": [ { "$type": "Reloader", "scene": "Reload" }, { "$type": "Journaled", "label": "r" } ] } ] }"""),
            ("scenes/Broken.json", """{ "objects": [ { "name": "B", "components": [ { "$type": "Journaled", "lable": "x" } ] } ] }"""));
        // The list is static and may hold lines from an earlier test; it has to be empty before
        // the content opens.
        Journaled.Lines.Clear();
        f.Open();
        return f;
    }

    [Fact]
    public void An_asynchronous_load_reports_rising_progress_over_frames_and_is_done_once_the_scene_is_active()
    {
        using var f = Fixture();
        SceneManager.LoadScene("Old");
        // Few steps per frame stretch the load, so progress can be sampled between its start and
        // its end.
        SceneManager.AsyncStepsPerFrame = 8;
        var op = SceneManager.LoadSceneAsync("New")!;
        var seen = new List<float> { op.Progress };
        int frames = 0;
        // The limit turns a load that never finishes into a failed assert instead of an endless
        // loop.
        while (!op.IsDone && frames++ < 100)
        {
            Assert.Equal("Old", SceneManager.ActiveSceneName);
            f.World.Frame();
            seen.Add(op.Progress);
        }

        Assert.True(op.IsDone);
        Assert.InRange(frames, 3, 20);
        // Equal to its own sorted copy, so progress never fell from one frame to the next.
        Assert.Equal(seen.OrderBy(p => p), seen);
        Assert.All(seen, p => Assert.InRange(p, 0f, 1f));
        Assert.Equal(1f, seen[^1]);
        Assert.Equal("New", SceneManager.ActiveSceneName);
        Assert.Equal(1, op.BuildIndex);
        Assert.Same(f.World.Runtime.ActiveScene, op.Scene);
        Assert.Equal(30, op.Scene!.RootObjects.Count);
        Assert.Null(op.Error);
    }

    [Fact]
    public void Holding_activation_waits_at_nine_tenths_with_the_old_scene_still_loaded()
    {
        using var f = Fixture();
        SceneManager.LoadScene("Old");
        var op = SceneManager.LoadSceneAsync("New")!;
        op.AllowSceneActivation = false;
        f.World.Frames(10);
        Assert.Equal((0.9f, false, "Old"), (op.Progress, op.IsDone, SceneManager.ActiveSceneName));
        // Waiting at 0.9 means that no component of the new scene has been created yet, not merely
        // that the scene is not active.
        Assert.DoesNotContain("new0.create", Journaled.Lines);

        op.AllowSceneActivation = true;
        // One frame is enough once activation is allowed, since the preparation is already done.
        f.World.Frame();
        Assert.Equal((1f, true, "New"), (op.Progress, op.IsDone, SceneManager.ActiveSceneName));
    }

    [Fact]
    public void Single_mode_destroys_the_old_scene_before_the_new_one_wakes_and_keeps_the_persistent_scene()
    {
        using var f = Fixture();
        SceneManager.LoadScene("Old");
        var keeper = new SceneObject("Keeper");
        keeper.AddComponent<Journaled>().label = "keeper";
        f.World.Runtime.KeepAcrossLoads(keeper);
        var events = new List<string>();
        // Counts the creations at the moment of the event, which shows that the whole scene exists
        // before listeners hear of it.
        SceneManager.SceneLoaded += s => events.Add($"loaded {s.Name} after {Journaled.Lines.Count(l => l.StartsWith("new"))} creations");
        // Drops the lines from loading the old scene and making the keeper, so the first line left
        // comes from the load under test.
        Journaled.Lines.Clear();

        var op = SceneManager.LoadSceneAsync("New")!;
        while (!op.IsDone) f.World.Frame();

        Assert.Equal("old.destroy", Journaled.Lines[0]);
        // The rest must be exactly these lines in file order; a "keeper.destroy" anywhere would
        // fail this too.
        Assert.Equal(Enumerable.Range(0, 30).Select(i => $"new{i}.create"), Journaled.Lines.Skip(1));
        Assert.Equal(new[] { "loaded New after 30 creations" }, events);
        Assert.True(keeper.Exists());
        Assert.Same(f.World.Runtime.PersistentScene, keeper.Scene);
        Assert.Null(f.World.Runtime.Find("O"));
    }

    /// <summary>
    /// Names must match the build list to the letter: another case, a path or a file name is
    /// refused even where it points at an existing scene.
    /// </summary>
    [Theory]
    [InlineData("Nowhere")]
    [InlineData("old")]
    [InlineData("../scenes/Old")]
    [InlineData("scenes/Old.json")]
    [InlineData("")]
    public void A_name_not_in_the_build_list_is_refused_and_nothing_changes(string name)
    {
        using var f = Fixture();
        SceneManager.LoadScene("Old");
        Journaled.Lines.Clear();

        Assert.Null(SceneManager.LoadScene(name));
        Assert.Null(SceneManager.LoadSceneAsync(name));
        f.World.Frames(3);

        // One error from the direct load and one from the asynchronous one, with the same text.
        Assert.Equal(2, f.World.Log.Errors.Count(e => e == $"LoadScene '{name}': the scene is not in the build list"));
        Assert.Equal("Old", SceneManager.ActiveSceneName);
        Assert.NotNull(f.World.Runtime.Find("O"));
        Assert.Empty(Journaled.Lines);
    }

    [Fact]
    public void Scenes_load_by_build_index_and_an_index_outside_the_list_is_refused()
    {
        using var f = Fixture();
        Assert.Equal("New", SceneManager.LoadScene(1)!.Name);
        Assert.Equal(1, SceneManager.ActiveScene.BuildIndex);
        // The list has four scenes, so 3 is the last valid index and 4 the first beyond it.
        Assert.Null(SceneManager.LoadScene(4));
        Assert.Null(SceneManager.LoadSceneAsync(-1));
        Assert.Equal(new[] { "LoadScene index 4: the build list has 4 scene(s)", "LoadScene index -1: the build list has 4 scene(s)" }, f.World.Log.Errors);
        Assert.Equal("New", SceneManager.ActiveSceneName);
    }

    [Fact]
    public void A_scene_that_fails_to_build_leaves_the_loaded_scenes_alone_and_ends_with_its_error()
    {
        using var f = Fixture();
        SceneManager.LoadScene("Old");
        Journaled.Lines.Clear();
        var op = SceneManager.LoadSceneAsync("Broken")!;
        f.World.Frames(3);

        // The path, object, component and field lead straight to the faulty spot in the content.
        const string message = "content/scenes/Broken.json: B: Journaled.lable: unknown field";
        Assert.True(op.IsDone);
        Assert.Equal(message, op.Error);
        Assert.Null(op.Scene);
        // Checked before the direct load below, which is refused as well and would add to the log.
        Assert.Equal(new[] { $"LoadScene 'Broken': {message}" }, f.World.Log.Errors);
        Assert.Null(SceneManager.LoadScene("Broken"));
        Assert.Equal("Old", SceneManager.ActiveSceneName);
        // Neither "old.destroy" nor a creation was written, so the failure came before the old
        // scene was touched.
        Assert.Empty(Journaled.Lines);
    }

    [Fact]
    public void A_scene_that_reloads_itself_from_an_update_replaces_itself_cleanly()
    {
        using var f = Fixture();
        // A static count; what an earlier run left would spoil the exact number checked at the
        // end.
        Reloader.Updates = 0;
        SceneManager.LoadScene("Reload");
        // Keeps hold of the first copy, because after the reload the name "R" finds its
        // replacement.
        var first = f.World.Runtime.Find("R");
        f.World.Frames(3);

        Assert.Empty(f.World.Log.Errors);
        Assert.False(first.Exists());
        Assert.True(f.World.Runtime.Find("R").Exists());
        // One reload in three frames: the old copy is destroyed before the new one is created, and
        // each only once.
        Assert.Equal(new[] { "r.create", "r.destroy", "r.create" }, Journaled.Lines);
        Assert.Equal(3, Reloader.Updates); // the copy that arrived updates from the next frame on
    }
}
