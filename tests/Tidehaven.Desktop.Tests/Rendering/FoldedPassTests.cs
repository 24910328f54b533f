using Raylib_cs;
using Tidehaven.Desktop.Rendering;
using Tidehaven.Desktop.Tests.Support;
using Tidehaven.Engine;
using Tidehaven.Game.Core;
using Tidehaven.Game.World.Weather;

namespace Tidehaven.Desktop.Tests.Rendering;

/// <summary>
/// The painter leaves out the passes that change nothing and folds the day-night overlay into the colours under it.
/// Each frame here is drawn twice in the same state, folded and in full, and read back: the two must agree.
/// </summary>
[Collection(InProcess.Name)]
public class FoldedPassTests
{
    const int Width = 1280, Height = 720;

    /// <summary>The window's back buffer as RGBA bytes, top row first.</summary>
    static unsafe byte[] Frame(FramePainter painter, bool fold, UiPainter? ui = null, bool cut = true)
    {
        painter.FoldPasses = fold;
        if (ui is not null) ui.CutCovered = cut;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        painter.DrawWorld();
        painter.DrawCanvases();
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var bytes = new byte[image.Width * image.Height * 4];
            new ReadOnlySpan<byte>(image.Data, bytes.Length).CopyTo(bytes);
            return bytes;
        }
        finally
        {
            Raylib.UnloadImage(image);
            Raylib.EndDrawing();
            painter.FoldPasses = true;
            if (ui is not null) ui.CutCovered = true;
        }
    }

    /// <summary>The largest difference of any channel between the pictures, and how many pixels differ at all.</summary>
    static (int largest, int pixels) Compare(byte[] a, byte[] b)
    {
        int largest = 0, pixels = 0;
        for (int i = 0; i < a.Length; i += 4)
        {
            int d = 0;
            for (int c = 0; c < 3; c++) d = Math.Max(d, Math.Abs(a[i + c] - b[i + c]));
            largest = Math.Max(largest, d);
            if (d > 0) pixels++;
        }
        return (largest, pixels);
    }

    static (int r, int g, int b) At(byte[] picture, int x, int y)
    {
        int i = (y * Width + x) * 4;
        return (picture[i], picture[i + 1], picture[i + 2]);
    }

    static int Brightness(byte[] picture)
    {
        long sum = 0;
        for (int i = 0; i < picture.Length; i += 4) sum += picture[i] + picture[i + 1] + picture[i + 2];
        return (int)(sum / (picture.Length / 4 * 3));
    }

    /// <summary>The game booted to the island in a hidden window, with its painter and a hand-stepped clock.</summary>
    static void InGame(string title, Action<FramePainter, UiPainter, Action<int>> play)
    {
        using var data = new TempFolder("tidehaven-folded");
        // The maps themselves at rest, not the privacy notice of a new folder nor the harbour's arrival over them.
        SavedProgress.HarbourVisited(data.FullName);
        DataFolder.Override(data.FullName);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(Width, Height, title);
        Assert.True(Raylib.IsWindowReady());
        Rlgl.DisableBackfaceCulling();
        Engine.Screen.Width = Width;
        Engine.Screen.Height = Height;
        try
        {
            var clock = new ManualClock();
            using var log = Log.Capture();
            using var runtime = new Runtime(clock);
            using var painter = new FramePainter();
            var ui = UiPainter.Install(painter);
            Assert.True(GameStart.Boot(new Options(), GameContent.Root), string.Join("\n", log.Errors));
            void Step(int frames)
            {
                for (int i = 0; i < frames; i++)
                {
                    clock.Advance(1.0 / 60);
                    Input.Advance();
                    runtime.Tick();
                }
            }
            for (int i = 0; i < 60 * 60 && !Bench.OnIsland(); i++) Step(1);
            Assert.True(Bench.OnIsland(), $"not on the island: {SceneManager.ActiveSceneName}\n{string.Join("\n", log.Errors)}");
            play(painter, ui, Step);
            runtime.Quit();
        }
        finally
        {
            Raylib.CloseWindow();
            DataFolder.Override(null);
        }
    }

    [GameDisplayFact]
    public void Every_map_by_day_and_by_night_looks_the_same_folded_as_drawn_in_full() => InGame("folded passes", (painter, _, Step) =>
    {
        void Reach(string scene)
        {
            for (int i = 0; i < 60 * 60 && !Bench.OnScene(scene); i++) Step(1);
            Assert.True(Bench.OnScene(scene), $"not on {scene}: {SceneManager.ActiveSceneName}");
        }
        foreach (var map in new[] { "MyIsland", "MAP_1", "MAP_2" })
        {
            if (map != LoadScreenManager.DefaultScene)
            {
                LoadScreenManager.instance!.LoadScene(map);
                Step(1);
                Reach(map);
            }
            // Under clouds the shade darkens the map too, and the night must darken what it draws.
            if (WeatherManager.instance is { } weather) weather.weather = Types.Weather.CLOUDY;
            var pictures = new List<byte[]>();
            foreach (var hour in new[] { 12f, 2f })
            {
                TimeSystem.instance!.time = hour;
                Step(3);
                // Twice folded first, so that the light camera's kept picture is what the fold reads.
                Frame(painter, fold: true);
                var folded = Frame(painter, fold: true);
                Assert.True(painter.OverlaysFolded == 1, $"{map} at {hour}: {painter.OverlaysFolded} overlays folded");
                Assert.True(painter.CameraPassesKept == 1, $"{map} at {hour}: {painter.CameraPassesKept} camera passes kept");
                if (map == "MyIsland") Assert.True(painter.Tiles.LayersJoined > 0, "the island's ground layers are not joined");
                var full = Frame(painter, fold: false);
                Assert.Equal(0, painter.OverlaysFolded);
                Assert.Equal(0, painter.Tiles.LayersJoined);
                var (largest, pixels) = Compare(folded, full);
                // The fold rounds the colours before the picture is made rather than after: a step or two at most.
                Assert.True(largest <= 2,
                    $"{map} at {hour}h: folded and full frames differ by up to {largest} in {pixels} pixels; " +
                    $"at the centre {At(folded, Width / 2, Height / 2)} against {At(full, Width / 2, Height / 2)}");
                pictures.Add(folded);
            }
            Assert.True(Brightness(pictures[1]) < Brightness(pictures[0]) * 0.7, $"{map}: the night is not darker than the day");
        }
    });

    [GameDisplayFact]
    public void A_screens_shade_drawn_round_its_panel_looks_as_drawn_whole_by_day_and_by_night() => InGame("cut shades", (painter, ui, Step) =>
    {
        void Same(string what)
        {
            // Past the screen's opening animation, so its panel is opaque.
            Step(90);
            foreach (var hour in new[] { 12f, 2f })
            {
                TimeSystem.instance!.time = hour;
                Step(3);
                Frame(painter, fold: true, ui);
                var cut = Frame(painter, fold: true, ui, cut: true);
                Assert.Equal(1, ui.FillsCut);
                var whole = Frame(painter, fold: true, ui, cut: false);
                Assert.Equal(0, ui.FillsCut);
                var (largest, pixels) = Compare(cut, whole);
                Assert.True(pixels == 0, $"{what} at {hour}h: the cut and whole shades differ by up to {largest} in {pixels} pixels");
            }
        }

        Game.Shop.ShopScreenManager.instance!.Show();
        Same("the shop");
        Game.Shop.ShopScreenManager.instance!.Hide();
        Step(60);

        Global.instance!.forceFish = "OldWhiskers";
        Game.Fishing.FishCatchManager.instance!.StartHunt(Types.FishingArea.RED);
        Assert.True(Game.Fishing.FishCatchManager.instance.IsOpen());
        Same("a battle");
    });
}
