/*
 * Boots the real content up to the island and checks what the boot scene leaves behind: the
 * running clock with its day and night overlay, and the language labels and flags. The constructor
 * does the booting, after pinning the device language and, if asked, storing a language as an
 * earlier run would. The tests then work on static instances such as TimeSystem and Global, so one
 * world must be disposed before another boots.
 */
using Tidehaven.Engine;
using Tidehaven.Game.Core;
using Tidehaven.Game.Localisation;
using Tidehaven.Game.Story;
using Tidehaven.Game.Tests.Support;

namespace Tidehaven.Game.Tests.Core;

/// <summary>The clock and the language panel as the boot scene builds them, seen over the first playable scene.</summary>
public class BootClockTests : IDisposable
{
    readonly GameWorld world = new(withGateManagers: false);

    /// <summary>
    /// The test runner uses this constructor for each test; the private one lets a test boot with a
    /// stored language.
    /// </summary>
    public BootClockTests() : this(storedLanguage: null) { }

    BootClockTests(string? storedLanguage)
    {
        // Pins the language, so the labels do not depend on the machine that runs the tests.
        DeviceLanguage.Override(SystemLanguage.English);
        world.NoticeSeen();
        if (storedLanguage is not null)
        {
            // A language chosen in an earlier run.
            var prefs = world.AddSecurePrefs();
            // The frame lets the new component start before it is written to, and the one after
            // Destroy lets the removal take effect before the boot.
            world.Frame();
            prefs.set("language", storedLanguage);
            EngineObject.Destroy(prefs);
            world.Frame();
        }
        Assert.True(SceneManager.Boot(RepoContent.Root), string.Join("\n", world.Log.Errors));
        // The boot shows the title card and the loading screen, then the island.
        for (int i = 0; i < 900 && !(SceneManager.ActiveSceneName == "MyIsland" && LoadScreenManager.instance is { IsLoading: false }); i++) world.Frame();
        world.Frame();
        Assert.Equal("MyIsland", SceneManager.ActiveSceneName);
    }

    /// <summary>
    /// The language override and the input are static and would carry over into the next test.
    /// </summary>
    public void Dispose()
    {
        DeviceLanguage.Override(null);
        Input.Reset();
        world.Dispose();
    }

    [Fact]
    public void The_clock_runs_across_the_scene_load_and_its_overlay_covers_the_view_and_darkens_at_dusk()
    {
        var clock = TimeSystem.instance!;
        // Scene loads leave the persistent scene alone, which is how the clock outlives the change
        // to the island.
        Assert.Same(world.Runtime.PersistentScene, clock.Owner.Root.Scene);
        Assert.True(clock.Loaded());
        Assert.NotNull(Routines.instance);
        Assert.Equal(12, clock.lastTime);

        var main = Camera.Main!;
        Assert.Equal(Camera.MainCameraTag, main.Tag);
        Assert.Same(clock.lightMaterial!.MainTexture, clock.lightCamera!.targetTexture);
        Assert.Equal(MaterialKind.Multiply, clock.lightMaterial.Kind);
        // The overlay has to match the camera's view on X and Z, the ground plane seen from above,
        // to within 0.01; a gap would leave an unshaded strip.
        var view = main.ViewBounds();
        var cover = clock.dayNightMesh!.WorldBounds;
        Assert.InRange(cover.Min.X, view.Min.X - 0.01f, view.Min.X + 0.01f);
        Assert.InRange(cover.Max.X, view.Max.X - 0.01f, view.Max.X + 0.01f);
        Assert.InRange(cover.Min.Z, view.Min.Z - 0.01f, view.Min.Z + 0.01f);
        Assert.InRange(cover.Max.Z, view.Max.Z - 0.01f, view.Max.Z + 0.01f);
        // The overlay multiplies what is already drawn, so it has to come last in the draw order.
        Assert.Same(clock.dayNightMesh, world.Runtime.System<RenderRegistry>().InDrawOrder().Last());

        float noon = clock.lightMaterial.Tint.Grayscale;
        clock.time = 18.2f;
        world.Frames(3);
        Assert.Equal("6pm", clock.timeText!.text);
        float dusk = clock.lightMaterial.Tint.Grayscale;
        clock.time = 1f;
        world.Frames(3);
        float night = clock.lightMaterial.Tint.Grayscale;
        Assert.Equal(1f, noon, 3);
        // Dusk has to be at least as light as night and at least 0.2 darker than noon, so at most
        // about 0.8.
        Assert.InRange(dusk, night, noon - 0.2f);
        // Dark, yet light enough that ground, paths and water stay apart.
        Assert.InRange(night, 0.3f, 0.5f);
        Assert.Equal("1am", clock.timeText.text);
        // The strip moves left by about 305 units over 24 hours, so at 1 o'clock it stands near
        // -41.3 - 12.7 = -54. The clock's current time is used because it ran on during the
        // frames.
        Assert.Equal(-41.26491f - 304.99997f * clock.time / 24f, clock.moveArea!.anchoredPosition.X, 1);
    }

    [Fact]
    public void Clicking_the_Portuguese_flag_in_the_window_relabels_every_text_on_screen()
    {
        var labels = world.Runtime.FindAll<TextLanguage>();
        // Needed because Assert.All passes on an empty list.
        Assert.NotEmpty(labels);
        Assert.All(labels, l => Assert.Equal(Language.get(l.key), l.text!.text));
        var english = labels.ToDictionary(l => l, l => l.text!.text);

        var flag = world.Runtime.FindAll<FlagButton>().Single(f => f.language == SystemLanguage.Portuguese);
        var point = flag.GetComponent<RectTransform>()!.ScreenRect.Center;
        // A click takes two input steps, press and release at the same point, each with a frame
        // for the UI to see it.
        Input.SetPointer(point, primaryHeld: true);
        Input.Advance();
        world.Frame();
        Input.SetPointer(point, primaryHeld: false);
        Input.Advance();
        world.Frame();

        Assert.Equal(SystemLanguage.Portuguese, Global.instance!.language);
        Assert.Equal("Português", labels.Single(l => l.key == "language_portuguese").text!.text);
        // Requires a different text in the two languages for each label, so a label spelled the
        // same in both would fail here.
        Assert.All(labels, l => Assert.NotEqual(english[l], l.text!.text));
        Assert.True(flag.confirmObj!.ActiveSelf);
        Assert.Contains("Selected Language: Portuguese", world.Log.Infos);
    }

    [Fact]
    public void The_labels_of_the_boot_scene_show_the_language_chosen_in_an_earlier_run()
    {
        // Ends the world this instance booted before a second one starts. The test runner disposes
        // this instance again afterwards, so Dispose must bear a second call.
        Dispose();
        using var again = new BootClockTests("Portuguese");
        Assert.Equal(SystemLanguage.Portuguese, Global.instance!.language);
        var labels = again.world.Runtime.FindAll<TextLanguage>();
        Assert.Contains(labels, l => l.text!.text == "Idioma");
        Assert.All(labels, l => Assert.Equal(Language.get(l.key), l.text!.text));
        var pt = again.world.Runtime.FindAll<FlagButton>().Single(f => f.language == SystemLanguage.Portuguese);
        Assert.True(pt.confirmObj!.ActiveSelf);
    }
}
