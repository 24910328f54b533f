/*
 * Measures what the UI costs per frame in two settings: the real content booted to the player's
 * island, and a made-up list of 500 cards. Both hand Measure an action that changes something, or
 * nothing, before each frame; Step then moves the clock and input on, ticks the runtime and asks
 * for the draw list. Measure warms up first, then prints times, allocations and how often the UI
 * was rebuilt or laid out. UiSystem.Instance and Input are reached statically, so the settings run
 * one after the other, each in a runtime of its own. ContentRoot also serves the other benches
 * that open the real content.
 */
using System.Diagnostics;
using System.Numerics;
using Tidehaven.Engine;
using Tidehaven.Game.Core;

namespace Tidehaven.Bench;

/// <summary>
/// Hand-run figures of the UI at rest: <c>dotnet run -c Release --project bench/Tidehaven.Bench -- ui</c>.
/// "island" boots the real content headless to the player's island and steps frames; "cards" is a scroll view of
/// 500 cards, still, scrolling, and with one card's text or colour changing every frame. Each frame is a runtime tick plus the draw list the host would draw.
/// </summary>
public static class UiBench
{
    /// <summary>
    /// At 60 steps a second this is 10 seconds of game time to warm up and 20 seconds measured.
    /// </summary>
    const int Warmup = 600, Measured = 1200;

    public static void Run(string[] args)
    {
        // The first argument is the bench's own name and the second picks the case. Without it
        // both run; a word other than all, island or cards runs neither.
        string which = args.Length > 1 ? args[1] : "all";
        if (which is "all" or "island") Island();
        if (which is "all" or "cards") Cards();
    }

    static void Island()
    {
        Log.Capture();
        var data = Directory.CreateTempSubdirectory("tidehaven-bench-");
        DataFolder.Override(data.FullName);
        var clock = new ManualClock();
        using var runtime = new Runtime(clock);
        if (!SceneManager.Boot(ContentRoot())) { Console.WriteLine("content did not open"); return; }
        // Set before the first step, so that loading leads on to the island.
        if (Global.instance is { } global) global.levelToLoad = "MyIsland";
        // Gives up after 3,000 steps, 50 seconds of game time, and the check below then prints the
        // scene it stopped in.
        int guard = 0;
        while (runtime.ActiveScene.Name != "MyIsland" && guard++ < 3000) Step(runtime, clock);
        if (runtime.ActiveScene.Name != "MyIsland") { Console.WriteLine($"stuck in {runtime.ActiveScene.Name}"); return; }
        var ui = UiSystem.Instance;
        Measure("island at rest", runtime, clock, () => { });
        runtime.Quit();
        try { data.Delete(true); } catch (IOException) { }
    }

    static void Cards()
    {
        Log.Capture();
        var clock = new ManualClock();
        using var runtime = new Runtime(clock);
        var scroll = CardList(runtime, 500, out var content);
        Measure("500 cards, still", runtime, clock, () => { });
        // Shared by the three cases below and never reset. Each Measure call adds 1,800, so the
        // text case starts at frame 1,801 and the colour case at 3,601.
        int frame = 0;
        Measure("500 cards, scrolling", runtime, clock, () =>
        {
            frame++;
            // Swings between 0 and 1, the whole length of the list, once in about 628 frames.
            scroll.VerticalNormalizedPosition = 0.5f + 0.5f * MathF.Sin(frame * 0.01f);
        });
        Measure("500 cards, one card's text changes a frame", runtime, clock, () =>
        {
            frame++;
            // The first Text below a card is its name: the icon before it has none, and the price
            // comes after.
            var label = content.Owner.GetChild(frame % 500).GetComponentInChildren<Text>()!;
            // The word flips after each round of 500 cards, so a card never gets the word it
            // already shows. Frame 1,801 writes Mackerel to card 301; frame 2,301 writes Sardine
            // to it.
            label.text = ((frame / 500) & 1) == 0 ? "Sardine" : "Mackerel";
        });
        var sand = new Color(0.9f, 0.85f, 0.7f);
        var sold = new Color(0.6f, 0.6f, 0.6f);
        Measure("500 cards, one card's colour changes a frame", runtime, clock, () =>
        {
            frame++;
            var face = content.Owner.GetChild(frame % 500).GetComponent<Image>()!;
            // Sand is the colour the cards start with, so frames 3,601 to 3,999 change nothing.
            // They fall within the warm-up, which lasts to frame 4,200; from 4,000 on each frame
            // brings a real change.
            face.color = ((frame / 500) & 1) == 0 ? sold : sand;
        });
    }

    /// <summary>A scroll view with a vertical list of cards: each an image, a name, a price and a buy button.</summary>
    internal static ScrollRect CardList(Runtime runtime, int count, out RectTransform content)
    {
        var root = new SceneObject("Canvas");
        root.AddComponent<Canvas>();
        root.AddComponent<GraphicRaycaster>();
        var view = Element("Scroll View", root, new Vector2(600, 500));
        var scroll = view.Owner.AddComponent<ScrollRect>();
        var viewport = Element("Viewport", view.Owner, Vector2.Zero);
        viewport.Stretch();
        viewport.Owner.AddComponent<Image>();
        viewport.Owner.AddComponent<RectMask>().showMaskGraphic = false;
        content = Element("Content", viewport.Owner, new Vector2(0, 0));
        // Anchored along the top edge with the pivot at the top, so the content takes the
        // viewport's width and grows downwards as cards are added.
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = new Vector2(1, 1);
        content.pivot = new Vector2(0.5f, 1);
        var group = content.Owner.AddComponent<VerticalLayoutGroup>();
        group.spacing = 4;
        group.childControlWidth = true;
        // Cards keep their own height of 80 while the group sets their width. With the spacing,
        // 500 cards come to 500 * 80 + 499 * 4 = 41,996 units, to which the fitter sizes the
        // content.
        group.childControlHeight = false;
        group.childForceExpandHeight = false;
        content.Owner.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
        scroll.content = content;
        scroll.viewport = viewport;
        scroll.horizontal = false;
        for (int i = 0; i < count; i++)
        {
            var card = Element($"Card {i}", content.Owner, new Vector2(560, 80));
            card.Owner.AddComponent<Image>().color = new Color(0.9f, 0.85f, 0.7f);
            var icon = Element("Icon", card.Owner, new Vector2(64, 64));
            icon.anchoredPosition = new Vector2(-240, 0);
            icon.Owner.AddComponent<Image>();
            var name = Element("Name", card.Owner, new Vector2(300, 30));
            name.anchoredPosition = new Vector2(-20, 15);
            name.Owner.AddComponent<Text>().text = $"Fish number {i}";
            var price = Element("Price", card.Owner, new Vector2(300, 30));
            price.anchoredPosition = new Vector2(-20, -15);
            // The colour tag gives each card a piece of marked-up text beside its plain name.
            price.Owner.AddComponent<Text>().text = $"<color=#ffcc00>{i * 5}</color> coins";
            var button = Element("Buy", card.Owner, new Vector2(100, 50));
            button.anchoredPosition = new Vector2(220, 0);
            var face = button.Owner.AddComponent<Image>();
            button.Owner.AddComponent<Button>().targetGraphic = face;
        }
        return scroll;
    }

    static RectTransform Element(string name, SceneObject parent, Vector2 size)
    {
        var o = new SceneObject(name, parent);
        var rt = o.AddComponent<RectTransform>();
        rt.sizeDelta = size;
        return rt;
    }

    /// <summary>
    /// The clock and input move on before the tick, so the tick sees the new time. No host draws
    /// here, so the draw list is requested explicitly to include its cost in the frame.
    /// </summary>
    static void Step(Runtime runtime, ManualClock clock)
    {
        clock.Advance(1 / 60.0);
        Input.Advance();
        runtime.Tick();
        UiSystem.Instance.FrameDrawList();
    }

    static void Measure(string what, Runtime runtime, ManualClock clock, Action perFrame)
    {
        for (int i = 0; i < Warmup; i++) { perFrame(); Step(runtime, clock); }
        var times = new double[Measured];
        // Both counters run on from the start, so the readings after the warm-up are subtracted at
        // the end.
        int rebuildsBefore = UiSystem.Instance.Rebuilds, layoutsBefore = runtime.System<UiLayoutSystem>().Runs;
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = new Stopwatch();
        for (int i = 0; i < Measured; i++)
        {
            sw.Restart();
            // The change itself is part of the timed frame, along with the rebuild or layout it
            // sets off.
            perFrame();
            Step(runtime, clock);
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        int rebuilds = UiSystem.Instance.Rebuilds - rebuildsBefore, layouts = runtime.System<UiLayoutSystem>().Runs - layoutsBefore;
        Array.Sort(times);
        // In the sorted times the median is entry 600 and p99 entry 1,188 of 1,200, which leaves
        // 11 slower frames above it.
        Console.WriteLine($"{what}: mean {times.Average():F3} ms, median {times[Measured / 2]:F3} ms, p99 {times[Measured * 99 / 100]:F3} ms, {bytes / (double)Measured:F1} bytes a frame, {rebuilds} rebuilds and {layouts} layout runs in {Measured} frames");
    }

    /// <summary>
    /// Climbs from the folder of the running program towards the drive's root and takes the first
    /// folder that holds content/build.json, so the bench works from a build folder deep inside the
    /// source tree. When none does, the library's default root is used.
    /// </summary>
    internal static string ContentRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "content", "build.json"))) return Path.Combine(dir.FullName, "content");
        return ContentLibrary.DefaultRoot;
    }
}
