/*
 * Plays out the farming screen's drags: seed cards, carried plants, the watering can, the shovel
 * and panning the camera. The constructor fixes the screen size, sets up camera and canvas, gives
 * the seed's plant a handle, and only then starts the island with two plots, so that plants grown
 * later carry the handle. Tests either call pointer handlers by hand in the order the pointer
 * would, or move the static Input and let world frames deliver the events. AgricultureManager
 * holds the shared drag state they check: the hovered plot, the dragged card, the carried plant
 * and the current tool.
 */
using System.Numerics;
using Tidehaven.Engine;
using Tidehaven.Game.Core;
using Tidehaven.Game.Island;
using Tidehaven.Game.World.Players;

namespace Tidehaven.Game.Tests.Island;

/// <summary>
/// The agriculture screen over two plots, at x 0 and x 1 (both within reach of a tool between them), under a
/// camera looking down on the origin; the seed's plant has a pick-up handle whose first child is its look.
/// </summary>
public sealed class AgricultureScreenTests : IDisposable
{
    readonly IslandFixture f = new();
    readonly AgricultureManager agriculture;
    readonly Camera camera;
    readonly SceneObject canvas;
    /// <summary>
    /// a is the plot at x 0 and b the one at x 1, in the manager's order. Tests about the first
    /// plot within reach expect a.
    /// </summary>
    readonly PlantController a, b;

    public AgricultureScreenTests()
    {
        // Pointer positions are in pixels and ScreenOf converts through the camera, so the size is
        // fixed to keep those positions the same from run to run.
        Screen.Width = Screen.ReferenceWidth;
        Screen.Height = Screen.ReferenceHeight;
        var eye = new SceneObject("Camera") { Tag = Camera.MainCameraTag, Position = new Vector3(0, 10, 0) };
        camera = eye.AddComponent<Camera>();
        camera.LookDown();
        camera.orthographicSize = 4;
        eye.AddComponent<MainCamera>();
        canvas = new SceneObject("Canvas");
        canvas.AddComponent<RectTransform>();
        // Without scaling, canvas sizes and pointer positions share the same pixels.
        canvas.AddComponent<Canvas>().scaleWithScreenSize = false;

        agriculture = new SceneObject("Agriculture", f.world.Managers).AddComponent<AgricultureManager>();
        agriculture.screen = new SceneObject("AgricultureScreen", canvas);
        agriculture.screen.AddComponent<RectTransform>().Stretch();
        // Added to the seed's own stages before any plot is planted, because Handle looks for it
        // inside the plot's plant.
        var handle = new SceneObject("Handle", f.seed.stages!.Owner);
        handle.AddComponent<BoxCollider>();
        handle.AddComponent<InputCheck>();
        new SceneObject("Look", handle).AddComponent<SpriteRenderer>();
        f.Start("PlantAreaDecoration;0;0;0;0|PlantAreaDecoration;1;0;0;0|");
        // The manager's plot list is read only after a frame has run.
        f.world.Frame();
        var plots = agriculture.allPlantControllers;
        (a, b) = (plots[0], plots[1]);
        foreach (var plot in plots)
        {
            // The plot's own pointer target, tied to the plot through plantController. Target
            // finds it by that link, as opposed to the handle on the plant.
            plot.Owner.AddComponent<InputCheck>().plantController = plot;
            plot.Owner.AddComponent<SpriteRenderer>();
        }
    }

    public void Dispose()
    {
        // Input is static and outlives the test, so the pointer is let go here. A held button
        // would otherwise carry over into the next test.
        Point(Vector2.Zero, held: false);
        f.Dispose();
    }

    static InputCheck Target(PlantController plot) => plot.Owner.GetComponents<InputCheck>().Single(c => c.plantController == plot);

    /// <summary>
    /// Needs a planted plot with exactly one handle: with no plant there is no stagesReference, and
    /// Single throws on none or several.
    /// </summary>
    static InputCheck Handle(PlantController plot) => plot.stagesReference!.GetComponentsInChildren<InputCheck>().Single();

    Vector2 ScreenOf(Vector3 world)
    {
        var s = camera.WorldToScreen(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>
    /// Changes the input without running the world, for tests that call a handler themselves before
    /// the next frame.
    /// </summary>
    static void Point(Vector2 at, bool held = true)
    {
        Input.SetPointer(at, held);
        Input.Advance();
    }

    /// <summary>
    /// Also runs one world frame, so the components and pointer events see the new position.
    /// </summary>
    void Pointer(Vector2 at, bool held = true)
    {
        Point(at, held);
        f.world.Frame();
    }

    [Fact]
    public void The_planting_spot_only_says_planting_is_coming_and_opens_nothing()
    {
        var popup = f.world.AddPopup();
        // Hidden beforehand, so that IsOpen being false afterwards shows that Show did not open
        // it.
        agriculture.screen!.SetActive(false);
        agriculture.Show();
        Assert.True(popup.screen!.ActiveSelf);
        Assert.Equal(AgricultureManager.ComingSoonKey, popup.text!.text);
        Assert.False(agriculture.IsOpen());
    }

    [Fact]
    public void A_seed_card_dropped_on_a_marked_empty_plot_plants_at_stage_zero_and_keeps_the_count()
    {
        f.seed.globalCount = 3;
        var card = new SceneObject("Card", agriculture.screen).AddComponent<SeedItemView>();
        card.Owner.AddComponent<RectTransform>();
        card.backgroundImg = new SceneObject("Back", card.Owner).AddComponent<Image>();
        card.reference = f.seed;

        card.OnBeginDrag(null!);
        Assert.True(agriculture.IsDragging() && agriculture.draggingSomething);
        // The drag moves a copy with its background switched off; the card itself stays in the
        // list.
        Assert.NotSame(card, agriculture.GetDraggingReference());
        Assert.False(agriculture.GetDraggingReference()!.backgroundImg!.Enabled);
        // Entering the plot makes it the drop target and turns it green. The drop reads that
        // target, not the pointer's position.
        Target(a).OnWorldPointerEnter();
        Assert.Equal((a, true), (agriculture.controllerReference, a.isOver));
        Assert.Equal(Color.Green, a.GetComponent<SpriteRenderer>()!.color);
        // Kept before the drop, which ends the drag, so the test can check that the copy is gone.
        var copy = agriculture.GetDraggingReference()!.Owner;
        card.OnEndDrag(null!);

        Assert.Same(f.seed, a.itemReference);
        Assert.Equal(0, a.stagesReference!.growIndex);
        // Planting does not use up a seed: the count stays at 3.
        Assert.Equal(3, f.seed.globalCount);
        Assert.False(copy.Exists() || agriculture.IsDragging() || agriculture.draggingSomething);
    }

    [Theory]
    [InlineData(3, true)]
    [InlineData(0, false)]
    public void A_seed_card_shows_its_seed_and_its_count_only_when_there_is_one(int count, bool shown)
    {
        f.seed.globalCount = count;
        f.seed.sprite = new Sprite(new ImageData(1, 1));
        var card = new SceneObject("Card", agriculture.screen).AddComponent<SeedItemView>();
        card.img = new SceneObject("Img", card.Owner).AddComponent<Image>();
        card.quantityBackgroundImg = new SceneObject("CountBack", card.Owner).AddComponent<Image>();
        card.quantity = new SceneObject("Count", card.quantityBackgroundImg.Owner).AddComponent<Text>();
        card.Build(f.seed);
        Assert.Same(f.seed.sprite, card.img.sprite);
        Assert.Equal(shown, card.quantityBackgroundImg.Owner.ActiveSelf);
        if (shown) Assert.Equal("3", card.quantity.text);
    }

    [Fact]
    public void A_seed_card_let_go_after_leaving_the_plot_plants_nothing()
    {
        var card = new SceneObject("Card", agriculture.screen).AddComponent<SeedItemView>();
        card.reference = f.seed;
        card.OnBeginDrag(null!);
        Target(a).OnWorldPointerEnter();
        // The exit is raised by hand while the drag still goes on, so the target is given up
        // before the drop. An exit caused by the release itself is the case of the real-pointer
        // test.
        Target(a).OnWorldPointerExit();
        card.OnEndDrag(null!);
        Assert.Null(a.itemReference);
        Assert.Equal(Color.White, a.GetComponent<SpriteRenderer>()!.color);
    }

    [Fact]
    public void A_seed_card_dragged_and_let_go_over_a_plot_plants_there_though_the_release_leaves_the_plot_first()
    {
        // The real pointer: the world's events leave the plot on the release before the card hears its end of drag.
        WorldPointerEvents.Enable();
        // The card is hit through the canvas raycaster and its Image, the plot through its
        // collider. The events of this test need both.
        canvas.AddComponent<GraphicRaycaster>();
        a.Owner.AddComponent<BoxCollider>().size = new Vector3(1, 0.2f, 1);
        var card = new SceneObject("Card", agriculture.screen).AddComponent<SeedItemView>();
        var box = card.Owner.AddComponent<RectTransform>();
        box.sizeDelta = new Vector2(96, 104);
        // Away from the plots, so the pointer has to travel and the plot is not hovered at the
        // start.
        box.anchoredPosition = new Vector2(-300, -200);
        card.Owner.AddComponent<Image>();
        card.reference = f.seed;
        f.world.Frame();
        Vector2 from = box.ScreenRect.Center, to = ScreenOf(a.Owner.Position);
        // Eleven held frames from the card's centre to the plot: the first presses on the card,
        // and the later ones drag.
        for (int i = 0; i <= 10; i++) Pointer(Vector2.Lerp(from, to, i / 10f));
        Assert.Equal((a, true), (agriculture.controllerReference, a.isOver));
        Pointer(to, held: false);

        Assert.Same(f.seed, a.itemReference);
        // The target and highlight are already cleared, yet the seed is planted: the drop still
        // counts for a plot left by the release itself.
        Assert.Equal((null, false, false), (agriculture.controllerReference, a.isOver, agriculture.IsDragging()));
        Assert.Equal(Color.White, a.GetComponent<SpriteRenderer>()!.color);
    }

    /// <summary>Picks up a's plant, carries it over <paramref name="over"/> and lets go there.</summary>
    void Carry(InputCheck over)
    {
        // Needs a plant on a. The order follows a real pointer: press, move, drag, leave the own
        // handle, enter the target, release, leave the target. Entering must come before the
        // release, since the drop goes to what is hovered then.
        var handle = Handle(a);
        Pointer(ScreenOf(a.Owner.Position));
        handle.OnWorldPointerDown();
        // Thirty pixels of movement, after which the drag event picks the plant up.
        Pointer(ScreenOf(a.Owner.Position) + new Vector2(30, 0));
        handle.OnWorldPointerDrag();
        Assert.True(agriculture.tryToMovePlant.Exists());
        Assert.Equal("plant", agriculture.Tool());
        f.world.Frame();
        handle.OnWorldPointerExit();
        over.OnWorldPointerEnter();
        handle.OnWorldPointerUp();
        over.OnWorldPointerExit();
        // Two frames let the drop finish before the caller checks the plots.
        f.world.Frames(2);
    }

    [Fact]
    public void A_plant_moved_to_an_empty_plot_keeps_its_stage_and_water_restarts_its_time_and_grows_on()
    {
        // Stages of 60 seconds are longer than the test runs, so the stage index can't advance by
        // itself.
        foreach (var stage in f.seed.stages!.plantSettings.stages) stage.stageDuration = 60;
        a.SetSeed(f.seed, 2, 7);
        // Half a stage already grown, so a time near 0 after the move can only be a restart.
        a.stagesReference!.grownTime = 30;
        Carry(Target(b));

        Assert.Null(a.itemReference);
        Assert.False(a.stagesReference.Exists());
        Assert.Same(f.seed, b.itemReference);
        var moved = b.stagesReference!;
        Assert.Equal((2, 7f), (moved.growIndex, moved.plantSettings.currentWater));
        Assert.InRange(moved.grownTime, 0f, 0.1f);
        // The carrying ends with the drop: nothing stays paused, no copy stays behind.
        Assert.Null(agriculture.tryToMovePlant);
        Assert.False(agriculture.draggingSomething);
        Assert.DoesNotContain(f.world.Runtime.ActiveScene.RootObjects, r => r.Name.StartsWith("Look", StringComparison.Ordinal));
        // 120 frames are two seconds, and the time grows by about two: the moved plant is not left
        // paused.
        f.world.Frames(120);
        Assert.InRange(moved.grownTime, 1.9f, 2.1f);
    }

    [Fact]
    public void A_plant_dropped_on_a_planted_plot_swaps_with_it()
    {
        a.SetSeed(f.seed, 2, 7);
        b.SetSeed(f.seed, 4, 12);
        // The target is the handle of b's plant, not the plot's own, because a planted plot is
        // also hit through its plant. Stage and water differ between the two, so a swap can be
        // told from a copy.
        Carry(Handle(b));
        Assert.Equal((4, 12f), (a.stagesReference!.growIndex, a.stagesReference.plantSettings.currentWater));
        Assert.Equal((2, 7f), (b.stagesReference!.growIndex, b.stagesReference.plantSettings.currentWater));
        Assert.Null(agriculture.tryToMovePlant);
    }

    [Fact]
    public void A_carried_plant_is_a_look_only_taking_no_taps()
    {
        a.SetSeed(f.seed, 2, 7);
        var look = Handle(a).Owner.GetChild(0);
        // Added before the drag so that the carried copy would take it along.
        look.AddComponent<BoxCollider>(); // a fruit's tap target
        var handle = Handle(a);
        Pointer(ScreenOf(a.Owner.Position));
        handle.OnWorldPointerDown();
        Pointer(ScreenOf(a.Owner.Position) + new Vector2(30, 0));
        handle.OnWorldPointerDrag();
        Assert.All(agriculture.tryToMovePlant!.GetComponentsInChildren<Collider>(includeInactive: true), c => Assert.False(c.Enabled));
        // Only the copy's colliders are switched off; the plant in the ground keeps its own.
        Assert.True(look.GetComponent<BoxCollider>()!.Enabled);
        handle.OnWorldPointerUp();
        f.world.Frames(2);
    }

    [Fact]
    public void A_plant_dropped_back_on_its_own_handle_turns_red_and_stays()
    {
        a.SetSeed(f.seed, 2, 7);
        var plant = a.stagesReference!;
        var handle = Handle(a);
        Pointer(ScreenOf(a.Owner.Position));
        handle.OnWorldPointerDown();
        Pointer(ScreenOf(a.Owner.Position) + new Vector2(30, 0));
        handle.OnWorldPointerDrag();
        // The plant's own handle is hovered as the target, which is refused and shown in red.
        // After the release the same plant object stands on a, and its look is white again.
        handle.OnWorldPointerEnter();
        Assert.Equal(Color.Red, handle.GetComponentInChildren<SpriteRenderer>()!.color);
        handle.OnWorldPointerUp();
        f.world.Frames(2);
        Assert.Same(plant, a.stagesReference);
        Assert.Null(b.itemReference);
        Assert.Equal(Color.White, handle.GetComponentInChildren<SpriteRenderer>()!.color);
        Assert.Null(agriculture.tryToMovePlant);
    }

    [Fact]
    public void Only_white_red_and_green_take_the_highlight_a_custom_tint_is_kept()
    {
        // A child of the plot, so the highlight reaches it along with the plot's own renderer.
        var tinted = new SceneObject("Tinted", a.Owner).AddComponent<SpriteRenderer>();
        var tint = new Color(0.8f, 0.6f, 0.4f);
        tinted.color = tint;
        var nearlyRed = new SceneObject("Red", a.Owner).AddComponent<SpriteRenderer>();
        // Off pure red by a millionth in blue, so the comparison has to allow for rounding.
        nearlyRed.color = new Color(1, 0, 0.000001f);
        Target(a).SetColor(Color.Green);
        Assert.Equal(tint, tinted.color);
        Assert.Equal(Color.Green, nearlyRed.color);
        Assert.Equal(Color.Green, a.GetComponent<SpriteRenderer>()!.color);
    }

    WateringCan Tool(Types.DraggableAction action, Vector2 rest)
    {
        var o = new SceneObject(action.ToString(), agriculture.screen);
        var rect = o.AddComponent<RectTransform>();
        rect.sizeDelta = new Vector2(60, 60);
        var tool = o.AddComponent<WateringCan>();
        tool.action = action;
        tool.rect = rect;
        tool.wateringCheckPoint = new SceneObject("Point", o);
        tool.wateringCheckPoint.AddComponent<RectTransform>().sizeDelta = new Vector2(4, 4);
        // The position is set before the frame below, because the tool takes its resting place,
        // startPos, as it starts.
        rect.Position = rest;
        // Any action other than SHOVEL goes into the watering can's slot, including NONE.
        if (action == Types.DraggableAction.SHOVEL) agriculture.shovel = tool; else agriculture.wateringCan = tool;
        f.world.Frame();
        return tool;
    }

    [Fact]
    public void The_can_waters_only_the_first_plot_within_reach_at_its_fill_rate()
    {
        a.SetSeed(f.seed, 2, 0);
        b.SetSeed(f.seed, 2, 0);
        // Halfway between the plots, so both are within reach and the can must settle on one.
        var over = ScreenOf(new Vector3(0.5f, 0, 0));
        var can = Tool(Types.DraggableAction.WATERING_CAN, over);
        can.waterFillFactor = 10;
        Point(over);
        can.OnBeginDrag(null!);
        Assert.Equal("can", agriculture.Tool());
        f.world.Frames(120);
        // 10 units a second for 120 frames, two seconds, gives 20. The half unit of slack covers a
        // frame or so at either end, and b stays at exactly 0.
        Assert.InRange(a.stagesReference!.plantSettings.currentWater, 19.5f, 20.5f);
        Assert.Equal(0f, b.stagesReference!.plantSettings.currentWater);
        can.OnEndDrag(null!);
        Assert.False(agriculture.draggingSomething);
    }

    [Fact]
    public void The_return_speeds_up_reaching_rest_after_16_frames_and_ending_on_the_17th()
    {
        var rest = ScreenOf(new Vector3(3, 0, 3));
        // With the action NONE the tool only moves, so the return is measured by itself.
        var can = Tool(Types.DraggableAction.NONE, rest);
        Assert.Equal(new Vector3(rest, 0), can.startPos);
        Point(rest + new Vector2(200, 100));
        can.OnBeginDrag(null!);
        // A second of frames lets the tool get to the pointer, 200 by 100 pixels from its rest,
        // before it is let go.
        f.world.Frames(60);
        can.OnEndDrag(null!);
        Assert.Equal("back", can.State());
        f.world.Frames(15);
        Assert.NotEqual(rest, can.rect!.Position);
        f.world.Frame();
        // A squared distance below 1e-6 is within a thousandth of a pixel. The tool is at rest by
        // position on the 16th frame, but its state changes one frame later.
        Assert.True(Vector2.DistanceSquared(rest, can.rect.Position) < 1e-6f);
        Assert.Equal("back", can.State());
        f.world.Frame();
        Assert.Equal("rest", can.State());
    }

    [Theory]
    [InlineData(0f, true)]   // over the plant: dug up
    [InlineData(3f, false)]  // away from every plant: nothing
    public void The_shovel_digs_up_the_first_plant_under_it_when_let_go(float x, bool dug)
    {
        a.SetSeed(f.seed, 2, 0);
        b.SetSeed(f.seed, 2, 0);
        var at = ScreenOf(new Vector3(x, 0, 0));
        var shovel = Tool(Types.DraggableAction.SHOVEL, at);
        Point(at);
        shovel.OnBeginDrag(null!);
        // The shovel gets a few frames over the spot before the release, and digging happens on
        // the release.
        f.world.Frames(3);
        shovel.OnEndDrag(null!);
        Assert.Equal(dug, a.itemReference is null);
        // Only one plant goes per drop: b stays even when a is dug up.
        Assert.NotNull(b.itemReference);
    }

    [Fact]
    public void A_slider_follows_its_thirsty_plant_and_goes_once_it_is_watered_or_the_screen_closes()
    {
        var template = new SceneObject("Slider", canvas, active: false);
        template.AddComponent<RectTransform>();
        var item = template.AddComponent<PlantUIItem>();
        item.waterSlider = template.AddComponent<Slider>();
        // The slider template and its parent are set before a plant gets thirsty, since the
        // manager makes the sliders from them.
        agriculture.uiBase = item;
        agriculture.uiScreen = agriculture.screen;
        a.SetSeed(f.seed, 2, 5);
        // Searches afresh on each call and throws unless exactly one slider is shown, so it also
        // checks the count.
        PlantUIItem Slider() => agriculture.screen!.GetComponentsInChildren<PlantUIItem>().Single();
        f.world.Frames(30);
        // 5 of 20 units of water is 0.25.
        Assert.InRange(Slider().waterSlider!.value, 0.24f, 0.26f);

        a.FillWater(15, null); // 20 of 20
        f.world.Frames(2);
        Assert.Empty(agriculture.screen!.GetComponentsInChildren<PlantUIItem>());

        b.SetSeed(f.seed, 2, 0);
        f.world.Frames(2);
        Assert.NotNull(Slider());
        agriculture.Hide();
        // a becomes thirsty while the screen is closed. The object is then switched on directly,
        // without Show, and still no slider appears for either plant.
        a.SetSeed(f.seed, 2, 0);
        agriculture.screen.SetActive(true);
        f.world.Frames(2);
        Assert.Empty(agriculture.screen.GetComponentsInChildren<PlantUIItem>());
    }

    [Theory]
    [InlineData("")]
    [InlineData("seed")]
    [InlineData("plant")]
    [InlineData("tool")]
    public void A_drag_on_the_surface_pans_only_while_nothing_is_in_hand(string inHand)
    {
        new SceneObject("Surface", agriculture.screen).AddComponent<DragCameraObject>();
        var eye = MainCamera.instance!.Owner;
        // Each case puts a different thing in hand through the state the manager keeps, without a
        // real drag of it.
        switch (inHand)
        {
            case "seed":
                var card = new SceneObject("Card", agriculture.screen).AddComponent<SeedItemView>();
                card.OnBeginDrag(null!);
                break;
            case "plant": agriculture.tryToMovePlant = new SceneObject("Carried"); break;
            case "tool": agriculture.HideSeeds(); break;
        }
        var start = eye.Position;
        Pointer(new Vector2(700, 500));
        Pointer(new Vector2(760, 500));
        Pointer(new Vector2(820, 500));
        Pointer(new Vector2(820, 500), held: false);
        // The pointer goes 120 pixels to the right, which moves the camera to the left, as if the
        // ground were pulled along. The small margin keeps rounding from counting as a move.
        Assert.Equal(inHand == "", eye.Position.X < start.X - 1e-3f);
    }
}
