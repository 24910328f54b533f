/*
 * Exercises the island edit screen against a real editor and a small island, with no scene loaded:
 * the constructor builds the screen, the palette's card template, one blocking panel, the drag
 * surface and a camera by hand. A test then calls Open, picks a tool by selecting its card, and
 * applies it either through the editor directly or through a cell's pointer handlers. Results are
 * read back as the cell's land tokens, the item counts, the selected tool and the active flags.
 * The pointer is static state shared with other tests, so it is put back on disposal.
 */
using System.Numerics;
using Tidehaven.Engine;
using Tidehaven.Game.Island;
using Tidehaven.Game.World.Players;
using static Tidehaven.Game.Core.Types.TerrainType;

namespace Tidehaven.Game.Tests.Island;

/// <summary>The island edit screen over the small editable island: its palette and tools, the cells' pointer input, its panels and the drag surface.</summary>
public sealed class EditScreenTests : IDisposable
{
    readonly EditFixture x = new();
    readonly EditMapManager edit;
    readonly RectTransform panel;
    /// <summary>
    /// Active while the mover is the tool and inactive while a terrain is, so its flag doubles as a
    /// check of the current mode.
    /// </summary>
    readonly SceneObject surface;
    readonly MainCamera camera;

    public EditScreenTests()
    {
        var root = new SceneObject("IslandEdit");
        root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>();
        edit = root.AddComponent<EditMapManager>();
        edit.screen = new SceneObject("Screen", root, active: false);
        edit.screen.AddComponent<RectTransform>().Stretch();
        edit.content = new SceneObject("Cards", edit.screen);
        // The template stays inactive and outside the cards' parent, so it is not counted among
        // the cards the screen builds from it.
        var card = new SceneObject("Card", root, active: false);
        card.AddComponent<RectTransform>();
        // The picture must stay the card's first child: the tests reach it with GetChild(0). Its
        // height of 6 is the resting position from which the drop of a selected card is measured.
        new SceneObject("Picture", card).AddComponent<RectTransform>().anchoredPosition = new Vector2(0, 6);
        var view = card.AddComponent<EnvironmentItemView>();
        view.isPaintingButton = true;
        view.backgroundImg = card.AddComponent<Image>();
        view.img = new SceneObject("Icon", card.GetChild(0)).AddComponent<Image>();
        var countBg = new SceneObject("CountBg", card);
        view.quantityBackgroundImg = countBg.AddComponent<Image>();
        view.quantity = new SceneObject("Count", countBg).AddComponent<Text>();
        edit.itemBase = view;
        panel = new SceneObject("Palette", edit.screen).AddComponent<RectTransform>();
        // With anchors and pivot all at zero, the position below is the lower left corner and
        // sizeDelta is the full size, so the panel spans x 100 to 400 and y 20 to 140 on its
        // parent.
        panel.anchorMin = panel.anchorMax = panel.pivot = Vector2.Zero;
        panel.anchoredPosition = new Vector2(100, 20);
        panel.sizeDelta = new Vector2(300, 120);
        edit.blockRects = [panel];
        surface = new SceneObject("MoveSurface", edit.screen, active: false);
        surface.AddComponent<DragCameraObject>();
        edit.moveSurface = surface;
        // The editor and the screen share one surface object; a second one here would leave the
        // two disagreeing about where a drag may start.
        x.editor.moveBounds = surface;
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera", Position = new Vector3(0, 100, 0) };
        cam.AddComponent<Camera>().orthographicSize = 8f;
        camera = cam.AddComponent<MainCamera>();
        x.Start();
    }

    /// <summary>
    /// A test may end with the pointer still held; without the reset that press would carry over
    /// into the next test.
    /// </summary>
    public void Dispose()
    {
        Input.Reset();
        x.Dispose();
    }

    /// <summary>
    /// Brings the screen to the state the tests start from: cards built, the mover selected, the
    /// surface active. Item counts that decide which cards appear must be set before this call.
    /// </summary>
    void Open()
    {
        edit.screen!.SetActive(true);
        edit.BuildItems(true);
        edit.ButtonSelected(0);
        edit.SwitchToTerrainPaint();
    }

    /// <summary>
    /// Goes by the children in their order on screen, skipping destroyed ones that may still be
    /// listed.
    /// </summary>
    List<string> Cards() => edit.content!.Children.Where(c => c.Exists())
        .Select(c => c.GetComponent<EnvironmentItemView>()!.reference!.uniqueName).ToList();

    /// <summary>
    /// Throws when the item has no live card. Look the card up again after an edit, since a refresh
    /// may have replaced it.
    /// </summary>
    EnvironmentItemView Card(string item) => edit.instantiatedEnvironmentItem.First(c => c.Exists() && c.reference!.uniqueName == item);

    string Tool() => edit.selectedTerrain?.reference?.uniqueName ?? "";

    /// <summary>
    /// The lake's count is set to 0 before opening, so it alone is missing from the expected list.
    /// The catalogue ends in water, eraser, mover; these come first and reversed, while the other
    /// terrains keep their order.
    /// </summary>
    [Fact]
    public void The_palette_leads_with_the_tools_in_reverse_catalogue_order_then_the_owned_terrains()
    {
        x.tools["TerrainLake"].globalCount = 0;
        Open();
        Assert.Equal(["Mover", "Eraser", "TerrainWater", "TerrainGrass", "TerrainGrass2", "TerrainDirt1", "TerrainDirt2",
            "TerrainParkTile", "TerrainSlope", "TerrainSand"], Cards());
        // Opening leaves "mover" the tool, its card lit and the drag surface shown.
        Assert.Equal("Mover", Tool());
        Assert.Equal(EnvironmentItemView.SelectedColor, Card("Mover").backgroundImg!.color);
        Assert.True(surface.ActiveSelf);
        // Counts show on the terrain cards, never on the eraser's or the mover's.
        Assert.Equal((false, false, true, "5"), (Card("Eraser").quantityBackgroundImg!.Owner.ActiveSelf,
            Card("Mover").quantityBackgroundImg!.Owner.ActiveSelf, Card("TerrainGrass").quantityBackgroundImg!.Owner.ActiveSelf,
            Card("TerrainGrass").quantity!.text));
    }

    [Fact]
    public void A_card_drawn_from_example_images_builds_its_composite_icon_once()
    {
        var item = x.tools["TerrainSlope"];
        item.useExampleAsImage = true;
        var examples = new SceneObject("Examples");
        item.exampleRenderers = [new SceneObject("A", examples).AddComponent<Image>(), new SceneObject("B", examples).AddComponent<Image>()];
        Open();
        // Opening has already built this card once; updating and building it again would leave
        // extra holders if the icon were not reused or replaced. The frame lets pending removals
        // finish before the children are counted.
        var card = Card("TerrainSlope");
        card.UpdateView();
        card.Build(item);
        x.f.world.Frame();
        var picture = card.Owner.GetChild(0);
        // The icon is hidden; one holder beside it carries a copy per example image.
        Assert.False(card.img!.Owner.ActiveSelf);
        var holders = picture.Children.Where(c => c.Exists() && c != card.img.Owner).ToList();
        Assert.Single(holders);
        Assert.Equal(2, holders[0].Children.Count(c => c.Exists()));
    }

    [Fact]
    public void Tapping_the_tool_again_falls_back_to_mover_and_mover_stays()
    {
        Open();
        var grass = Card("TerrainGrass");
        grass.Selected();
        Assert.Equal(("TerrainGrass", false), (Tool(), surface.ActiveSelf));
        Assert.Equal(EnvironmentItemView.SelectedColor, grass.backgroundImg!.color);
        // The picture rests at 6, so a selected card has it at 6 minus the drop.
        Assert.Equal(6f - EnvironmentItemView.SelectedDrop, grass.Owner.GetChild(0).GetComponent<RectTransform>()!.anchoredPosition.Y);
        grass.Selected();
        Assert.Equal(("Mover", true), (Tool(), surface.ActiveSelf));
        Assert.Equal(Color.White, grass.backgroundImg.color);
        Card("Mover").Selected();
        Assert.Equal("Mover", Tool());
    }

    [Fact]
    public void A_refresh_keeps_the_tool_on_its_new_card_and_a_used_up_item_loses_its_card_and_stops_painting()
    {
        x.tools["TerrainGrass"].globalCount = 1;
        Open();
        Card("TerrainSand").Selected();
        var first = x.Cell(0, 0, WATER, "W A");
        // Without a tool argument the editor applies the screen's selected tool. Sand goes from 5
        // to 4, which refreshes the palette while the selection has to survive.
        x.editor.EditTile(first);
        Assert.Equal("TerrainSand", Tool());
        Assert.Equal(4, x.tools["TerrainSand"].globalCount);

        Card("TerrainGrass").Selected();
        var second = x.Cell(1, 0, WATER, "W A");
        // This spends the only grass, 1 to 0. After the frame its card is gone and no tool is
        // selected, not even the mover, so the third cell keeps its water.
        x.editor.EditTile(second);
        x.f.world.Frame();
        Assert.DoesNotContain("TerrainGrass", Cards());
        Assert.Equal("", Tool());
        var third = x.Cell(2, 0, WATER, "W A");
        x.editor.EditTile(third);
        Assert.Equal(("S", "G1", "W A"), (x.Land(first), x.Land(second), x.Land(third)));
        Assert.Equal(["Mover", "Eraser", "TerrainWater"], Cards().Take(3));
    }

    [Fact]
    public void The_switches_change_panels_and_start_on_mover()
    {
        edit.paintScreen = new SceneObject("Terrain", edit.screen);
        edit.dragItemScreen = new SceneObject("Decorations", edit.screen, active: false);
        Open();
        Card("TerrainGrass").Selected();
        edit.SwitchToDecoration();
        Assert.Equal((false, true, "Mover"), (edit.paintScreen.ActiveSelf, edit.dragItemScreen.ActiveSelf, Tool()));
        edit.SwitchToTerrainPaint();
        Assert.Equal((true, false, "Mover"), (edit.paintScreen.ActiveSelf, edit.dragItemScreen.ActiveSelf, Tool()));
    }

    [Fact]
    public void The_panels_hold_their_left_and_bottom_edges_and_count_by_their_own_flag()
    {
        Open();
        // Corner 0 is the lower left and corner 2 the upper right. The left and bottom edges count
        // as inside, the right and top ones as outside, so panels that touch never both claim a
        // point.
        var c = panel.GetWorldCorners();
        Assert.True(edit.IsOverUI(new Vector2(c[0].X, c[0].Y)));
        Assert.True(edit.IsOverUI(new Vector2(c[2].X - 0.5f, c[2].Y - 0.5f)));
        Assert.False(edit.IsOverUI(new Vector2(c[2].X, c[0].Y)));
        Assert.False(edit.IsOverUI(new Vector2(c[0].X, c[2].Y)));
        panel.Owner.SetActive(false);
        Assert.False(edit.IsOverUI(new Vector2(c[0].X, c[0].Y)));
    }

    // ---- the cells ----

    InputCheck Cell(int cx)
    {
        // Five layers: each edit of the eraser takes one.
        var info = x.Cell(cx, 5, TERRAIN, "S L G1 D1 P");
        // The flags route the pointer to island editing instead of farming.
        var input = info.Owner.AddComponent<InputCheck>();
        input.isForAgriculture = false;
        input.isForIslandEdit = true;
        return input;
    }

    /// <summary>
    /// Counts edits as layers lost: "S L G1" has three tokens, so two edits. This holds only while
    /// land is left, up to four edits; a fifth floods the cell to "W A" and would read as 3.
    /// </summary>
    int Edits(InputCheck cell) => 5 - x.Land(cell.terrainInfo ?? cell.GetComponent<TerrainInfo>()!).Split(' ', StringSplitOptions.RemoveEmptyEntries).Length;

    /// <summary>
    /// Moves the held pointer without running a frame, so the cell handlers fire only when a test
    /// calls them.
    /// </summary>
    void PointAt(Vector2 screen)
    {
        Input.SetPointer(screen, primaryHeld: true);
        Input.Advance();
    }

    [Fact]
    public void A_sweep_edits_each_cell_once_and_again_after_leaving_or_a_release()
    {
        Open();
        Card("Eraser").Selected();
        PointAt(new Vector2(600, 600));
        var cells = Enumerable.Range(0, 3).Select(Cell).ToList();
        foreach (var c in cells)
        {
            c.OnWorldPointerEnter();
            for (int i = 0; i < 5; i++) c.OnWorldPointerStay();
            c.OnWorldPointerExit();
        }
        Assert.Equal([1, 1, 1], cells.Select(Edits));
        // Leaving a cell does not clear the record: the last one swept is still remembered.
        Assert.Same(cells[2], edit.inputCheck);

        // Back onto the first: it was left, so it is edited again; held still, once only.
        cells[0].OnWorldPointerEnter();
        cells[0].OnWorldPointerStay();
        Assert.Equal(2, Edits(cells[0]));
        // A release, while the pointer stands on it, lets it be edited once more.
        cells[1].OnWorldPointerUp();
        cells[0].OnWorldPointerStay();
        cells[0].OnWorldPointerStay();
        Assert.Equal(3, Edits(cells[0]));
    }

    [Fact]
    public void A_cell_under_a_panel_or_with_no_tool_is_recorded_but_not_edited_until_painting_can_start()
    {
        Open();
        Card("Eraser").Selected();
        var c = panel.GetWorldCorners();
        PointAt(new Vector2(c[0].X + 5, c[0].Y + 5));
        var cell = Cell(0);
        cell.OnWorldPointerEnter();
        cell.OnWorldPointerStay();
        Assert.Equal(0, Edits(cell));
        Assert.Same(cell, edit.inputCheck);
        // Off the panel, the stay paints the cell entered before.
        PointAt(new Vector2(c[2].X + 50, c[2].Y + 50));
        // No new enter is sent: the earlier one under the panel must not use up the cell's single
        // edit.
        cell.OnWorldPointerStay();
        Assert.Equal(1, Edits(cell));
    }

    // ---- the drag surface ----

    void Pointer(Vector2 at, bool held)
    {
        Input.SetPointer(at, primaryHeld: held);
        Input.Advance();
        x.f.world.Frame();
    }

    [Fact]
    public void A_drag_on_the_map_pans_the_camera_and_one_from_a_panel_does_not()
    {
        Open();
        var start = camera.Owner.Position;
        Pointer(new Vector2(700, 500), true);
        Pointer(new Vector2(760, 500), true);
        Pointer(new Vector2(820, 500), true);
        // The release ends this drag; without it the press on the panel below would continue the
        // same one.
        Pointer(new Vector2(820, 500), false);
        var panned = camera.Owner.Position;
        // Dragging right by 120 pulls the map along, so the camera itself moves left.
        Assert.True(panned.X < start.X, $"not panned: {start} -> {panned}");
        Assert.Equal(start.Z, panned.Z, 3);

        var c = panel.GetWorldCorners();
        var from = new Vector2(c[0].X + 10, c[0].Y + 10);
        Pointer(from, true);
        Pointer(from + new Vector2(200, 0), true);
        // The pointer ends well outside the panel, 410 from its left edge against a width of 300,
        // so it is the place of the press that decides whether a drag pans.
        Pointer(from + new Vector2(400, 0), false);
        Assert.Equal(panned, camera.Owner.Position);
    }
}
