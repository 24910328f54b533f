/*
 * Loads the real content folder and checks it as a whole: files, scenes, texts, the boot path and
 * sprite colours. Each test makes its own world before it touches SceneManager, whose active scene
 * is static state. The first test gathers what the library has read and compares it with the disk
 * at the end, so the loading steps must come before that comparison.
 */
using Tidehaven.Engine;
using Tidehaven.Game.Core;
using Tidehaven.Game.Localisation;
using Tidehaven.Game.Tests.Support;
using Tidehaven.Game.World.Players;

namespace Tidehaven.Game.Tests.Content;

/// <summary>The repository's own content: every file loads and every reference resolves, so broken content never lands.</summary>
public class ContentFolderTests
{
    [Fact]
    public void Every_file_under_content_loads_and_every_scene_in_the_build_list_builds()
    {
        using var w = new GameWorld(withGateManagers: false);
        var lib = SceneManager.Open(RepoContent.Root);
        lib.CheckAllScenes();
        Language.ReadAll(lib);
        foreach (var name in lib.BuildList.Scenes)
        {
            Assert.NotNull(SceneManager.LoadScene(name));
            Assert.Equal(name, SceneManager.ActiveSceneName);
            // One frame in each scene lets its components run, so errors they log reach the check
            // on the log below.
            w.Frame();
        }
        // The texts of both languages.
        foreach (var language in new[] { SystemLanguage.English, SystemLanguage.Portuguese })
        {
            Global.instance!.language = language;
            // A text that comes back equal to its key counts as missing.
            Assert.NotEqual("loading_1", Language.get("loading_1"));
        }
        Assert.Empty(w.Log.Errors);

        // Relative paths with forward slashes, sorted ordinally, make the two lists comparable on
        // any platform. A file on disk that nothing read shows up as a difference and fails.
        var everyFile = Directory.EnumerateFiles(lib.Root, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(lib.Root, f).Replace('\\', '/'))
            .OrderBy(f => f, StringComparer.Ordinal);
        Assert.Equal(everyFile, lib.FilesRead.OrderBy(f => f, StringComparer.Ordinal));
    }

    [Fact]
    public void The_boot_scene_hands_over_to_the_island_with_a_main_camera_looking_down_on_sprites()
    {
        using var w = new GameWorld(withGateManagers: false);
        Assert.True(SceneManager.Boot(RepoContent.Root));
        // Waits for both the scene and the player, and gives up after 600 frames, so that a stuck
        // boot fails on the asserts below rather than hanging.
        for (int i = 0; i < 600 && (SceneManager.ActiveSceneName != "MyIsland" || Player.instance is null); i++) w.Frame();
        w.Frame();

        Assert.Equal("MyIsland", SceneManager.ActiveSceneName);
        var camera = Camera.Main;
        Assert.NotNull(camera);
        Assert.Equal(Camera.MainCameraTag, camera!.Tag);
        // The camera looks along its local Z axis; turned by its rotation, that axis must point
        // straight down, Y = -1.
        var down = System.Numerics.Vector3.Transform(System.Numerics.Vector3.UnitZ, camera.Owner.Rotation);
        Assert.Equal(-1f, down.Y, 4);

        var drawn = w.Runtime.System<RenderRegistry>().InDrawOrder().ToList();
        var sea = Assert.IsType<TilemapRenderer>(drawn[0]); // the sea sits below everything standing on it
        var cells = new List<TileDraw>();
        sea.CollectCells(new Rect(-100, -100, 200, 200), cells);
        Assert.True(cells.Count > 3000, $"{cells.Count} cells of sea"); // the open sea round the island, wider than any view of it
        Assert.Contains(cells, c => c.Sprite.Id == "water_0");
        var land = new List<TileDraw>();
        // Skips the first tilemap, which is the sea checked above, so grass has to come from a
        // land layer.
        foreach (var layer in drawn.OfType<TilemapRenderer>().Skip(1)) layer.CollectCells(new Rect(-100, -100, 200, 200), land);
        Assert.Contains(land, c => c.Sprite.Id == "grass");
        var sprites = drawn.OfType<SpriteRenderer>().ToList();
        Assert.Contains(sprites, r => r.sprite?.Id == "player-head-male");
        Assert.All(sprites, r => Assert.NotNull(r.sprite));
    }

    [Fact]
    public void The_palette_holds_about_thirty_colours_and_every_sprite_uses_only_them()
    {
        using var w = new GameWorld(withGateManagers: false);
        var lib = SceneManager.Open(RepoContent.Root);
        Assert.InRange(lib.Palette.Count, 28, 40);
        // Compared as bytes, so float rounding cannot make a palette colour look foreign. Clear is
        // added because transparent pixels are allowed without being in the palette.
        var allowed = lib.Palette.Names.Select(n => lib.Palette[n]).Append(Color.Clear).Select(c => c.ToBytes()).ToHashSet();
        foreach (var sprite in lib.Assets.OfType<Sprite>())
            for (int y = 0; y < sprite.Image.Height; y++)
                for (int x = 0; x < sprite.Image.Width; x++)
                    Assert.Contains(sprite.Image.GetPixel(x, y).ToBytes(), allowed);
    }
}
