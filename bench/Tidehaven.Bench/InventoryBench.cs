/*
 * Measures two costs of the furniture inventory: dragging a card over the deck, and keeping cards
 * on screen at rest. Run builds a catalogue, a camera, a deck and a canvas in one runtime, and its
 * local functions share them along with the clock. The drag stage uses a single table card and
 * removes it before the second stage creates a card for each item. Each stage also prints a
 * baseline to read its figure against.
 */
using System.Numerics;
using Tidehaven.Desktop;
using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Interior;
using Tidehaven.Game.Tests.Support;
using Tidehaven.Game.UI;

namespace Tidehaven.Bench;

/// <summary>
/// The furniture inventory: one drag step of a 3 × 3 piece's card over a 12 × 12 deck (the picture moved, the
/// preview's nine markers made again and tested), beside the deck test alone; and 100 cards at rest for a frame,
/// beside the same frame without them.
/// </summary>
public static class InventoryBench
{
    public static void Run()
    {
        var clock = new ManualClock();
        using var runtime = new Runtime(clock);
        runtime.CreateScene("Bench");
        // A fixed screen size makes the pointer positions below hit the same deck points on each
        // run.
        Screen.Width = Screen.ReferenceWidth;
        Screen.Height = Screen.ReferenceHeight;
        var items = new SceneObject("Items").AddComponent<Items>();
        var sprite = new Sprite(new ImageData(16, 16));
        var templates = SceneObject.CreateDetached("Templates");
        ItemValues Piece(string name, int size)
        {
            var item = new SceneObject(name, items.Owner).AddComponent<ItemValues>();
            item.uniqueName = name;
            item.type = ItemType.FURNITURE;
            item.sprite = sprite;
            var piece = new SceneObject("Furn" + name, templates).AddComponent<Furniture>();
            piece.lines = piece.cols = size;
            // The picture is centred on the cells it covers and turned to lie flat: a size of 3
            // gives position (1.5, 0, 1.5) and scale 3, so it spans 0 to 3 on both axes.
            var look = new SceneObject("R0", piece.Owner) { Position = new Vector3(size / 2f, 0, size / 2f), Rotation = Rotations.Euler(90, 0, 0), LocalScale = new Vector3(size, size, 1) };
            look.AddComponent<SpriteRenderer>().sprite = sprite;
            piece.rotations = [new FurnitureRotation { objs = [look] }];
            item.objectReference = [piece.Owner];
            items.items.Add(item);
            return item;
        }
        var table = Piece("Table", 3);
        // With the table this makes 100 items, which become the 100 cards of the last case.
        for (int k = 0; k < 99; k++) Piece("Piece" + k, 1);
        // Comes after the last item has been added, so the indexes cover the whole list.
        items.BuildIndexes();
        foreach (var item in items.items) item.addGlobal(2, false);

        var camera = SceneParts.MainCamera(new Vector3(6, 10, 6), 8);
        SceneParts.DragLayer();
        var boat = SceneParts.Interior(12, sprite);

        var canvas = new SceneObject("EditCanvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>().scaleWithScreenSize = false;
        var list = new SceneObject("Content", canvas);
        list.AddComponent<RectTransform>();
        DragDropItem Card(ItemValues item)
        {
            var o = new SceneObject(item.name + "Card", list);
            o.AddComponent<RectTransform>().sizeDelta = new Vector2(90, 90);
            var picture = new SceneObject("Picture", o);
            picture.AddComponent<RectTransform>().sizeDelta = new Vector2(72, 72);
            var card = o.AddComponent<DragDropItem>();
            card.image = picture.AddComponent<Image>();
            card.countView = new SceneObject("Count", o);
            card.countText = new SceneObject("Text", card.countView).AddComponent<Text>();
            card.itemName = item.name;
            // The picture, count view, text and item name are all assigned before build and
            // refresh run.
            card.build();
            card.refresh();
            return card;
        }
        void Frame()
        {
            clock.Advance(1 / 60.0);
            runtime.Tick();
        }

        // The drag: the pointer walks to and fro over the deck, a tenth of a cell a step.
        var dragged = Card(table);
        // The card gets one frame in the scene before its drag begins.
        Frame();
        dragged.BeginDrag(new Vector2(640, 360));
        var template = Furniture.TemplateOf(table)!;
        int step = 0;
        Vector2 Pointer()
        {
            // The walk repeats every 200 steps: t climbs from 0 to 100 and falls back. Step 50
            // gives (665, 360), step 100 the far end at (890, 460), and step 150 is at (665, 360)
            // again.
            int k = step++ % 200;
            float t = k < 100 ? k : 200 - k;
            return new Vector2(640 - 200 + t * 4.5f, 360 - 100 + t * 2f);
        }
        Report("one drag step of a 3 x 3 card (picture, preview, tint)", 2000, () => FrameSampler.Timed(() => dragged.Drag(Pointer())));
        Report("baseline: the deck test alone at the same points", 2000, () =>
        {
            var p = Pointer();
            var world = camera.ScreenToWorld(new Vector3(p, 0));
            // The point and its world position are worked out beforehand, so only the deck test is
            // timed. The step counter carries on from the drag case, over the same 200 points.
            return FrameSampler.Timed(() => boat.readyToPlaceFurn(template, world));
        });
        // The drag is ended, its markers hidden and its card destroyed, with a frame to settle, so
        // none of it weighs on the baseline that follows.
        dragged.EndDrag();
        boat.hideBlocks();
        EngineObject.Destroy(dragged.Owner);
        Frame();

        // A frame of the edit screen at rest with 100 cards, beside one without any.
        Report("baseline: a frame without cards", 600, () => FrameSampler.Timed(Frame));
        // ToList creates each card once, here; a bare Select would create them only when
        // enumerated, and again on each enumeration.
        var cards = items.items.Select(Card).ToList();
        Frame();
        Report($"a frame with {cards.Count} cards at rest", 600, () => FrameSampler.Timed(Frame));
    }

    // The harness's warm-up and figures, then the median of as many runs again.
    static void Report(string what, int runs, Func<BenchSample> run)
    {
        var f = FrameSampler.Measure(run, runs);
        // For 2,000 runs the median is entry 1,000 of the sorted times, the upper of the two
        // middle ones.
        var times = Enumerable.Range(0, runs).Select(_ => run().Milliseconds).Order().ToList();
        Console.WriteLine($"{what}: median {BenchFigures.Format(times[runs / 2])}, mean {BenchFigures.Format(f.Mean)}, p99 {BenchFigures.Format(f.P99)}, " +
            $"{f.BytesPerRun:0} B per run ({runs} runs after {f.WarmupSeconds:0.0} s warm-up)");
    }
}
