/*
 * Exercises placing, moving, rotating, removing and fading decorations on an island, using a small
 * scene built in code. The constructor wires an edit screen, a downward camera, two items and a
 * blocking tree at (6, 0), and the tests share these through fields. Existing decorations come
 * from Placed, while new ones come from a palette card through DragUI and StopDraggingUI. Pointer
 * input is simulated: PointerTo sets the position, the tests call the checker's down, drag and up
 * handlers themselves, and Step runs the frames in which the decoration follows and overlaps are
 * noticed. Assertions that depend on movement or overlap therefore need a Step first.
 */
using System.Numerics;
using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Core.Behaviours;
using Tidehaven.Game.Island;
using Tidehaven.Game.UI;
using Tidehaven.Game.World.Players;
using static Tidehaven.Game.Core.Types.TerrainType;

namespace Tidehaven.Game.Tests.Island;

/// <summary>
/// Decorations in the edit screen's decoration mode: their looks, the space checker's overlaps, the pointer's
/// selecting and moving, the palette's drop, rotating, removing and the fade toggle.
/// </summary>
public sealed class DecorationTests : IDisposable
{
    readonly EditFixture x = new();
    readonly EditMapManager edit;
    readonly Camera cam;
    readonly ItemValues bush, gate;
    readonly SceneObject tree;
    /// <summary>
    /// Four separate instances, because the tests tell looks apart by which material a sprite
    /// holds. They are handed to the edit manager in the constructor, so a sprite showing one of
    /// them got it from the manager's set or from the setup here.
    /// </summary>
    readonly Material faded = new() { Id = "Faded" }, normal = new() { Id = "Normal" },
        blocked = new() { Id = "Blocked" }, selected = new() { Id = "Selected" };

    public DecorationTests()
    {
        var root = new SceneObject("IslandEdit");
        root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>();
        edit = root.AddComponent<EditMapManager>();
        edit.screen = new SceneObject("Screen", root);
        edit.screen.AddComponent<RectTransform>().Stretch();
        edit.content2 = new SceneObject("DecorationCards", edit.screen);
        // The card is an inactive template kept under the root rather than under content2, so it
        // is not itself one of the cards in the palette.
        var card = new SceneObject("DecorationCard", root, active: false);
        card.AddComponent<RectTransform>();
        var view = card.AddComponent<EnvironmentItemView>();
        view.backgroundImg = card.AddComponent<Image>();
        view.img = new SceneObject("Icon", card).AddComponent<Image>();
        view.quantityBackgroundImg = new SceneObject("CountBg", card).AddComponent<Image>();
        view.quantity = new SceneObject("Count", view.quantityBackgroundImg.Owner).AddComponent<Text>();
        edit.itemBase2 = view;
        edit.selectedButtons = new SceneObject("Selection", edit.screen, active: false);
        edit.rotateButton = new SceneObject("Rotate", edit.selectedButtons, active: false);
        edit.removeButton = new SceneObject("Remove", edit.selectedButtons, active: false);
        edit.uiObject = new SceneObject("Widget", edit.screen).AddComponent<UIObject>();
        (edit.alphaMaterial, edit.spritesDefault, edit.spritesColor, edit.spritesSelected) = (faded, normal, blocked, selected);
        var c = new SceneObject("Main Camera") { Tag = "MainCamera", Position = new Vector3(0, 100, 0) };
        cam = c.AddComponent<Camera>();
        cam.LookDown();
        // Size 8 matters to the pointer maths: the depth offset is size minus 5.5, so 2.5 here.
        // ScreenFor reads the size from the camera, so changing this value keeps the drags on
        // target.
        cam.orthographicSize = 8f;
        c.AddComponent<MainCamera>();

        bush = Item("BushDecoration", Template("Bush"));
        gate = Item("GateDecoration", Template("GateA"), Template("GateB"), Template("GateC"));
        // The shared obstacle. Tests aim at (6, 0) when they want a blocked spot, and at places
        // such as (10, 4) when they want free ground. The collider sits on a child, so the
        // parent's name is what a checker can read as "Tree".
        tree = new SceneObject("Tree", x.f.island.objectsParent) { Position = new Vector3(6, 0, 0) };
        tree.AddComponent<Identifier>();
        tree.AddComponent<SpriteRenderer>().material = normal;
        Blocker(tree, WorldSpaceChecker.BlockTag);
        x.Start();
        edit.screen.SetActive(true);
        // The cards are built only after both items have been registered, because Card later
        // expects to find one for the item it is given.
        edit.BuildItems(true);
        edit.SwitchToDecoration();
    }

    public void Dispose()
    {
        // Input is static, so a pointer left held by one test would otherwise carry over into the
        // next.
        Input.Reset();
        x.Dispose();
    }

    /// <summary>
    /// Registers an item whose variants are detached templates. The order of the variants is their
    /// rotation index, so GateA is 0, GateB is 1 and GateC is 2. Each template points back to its
    /// item, and the indexes are rebuilt after the add so that they include it. Every item starts
    /// with EditFixture.Owned in stock, which the count assertions below take to be 5.
    /// </summary>
    ItemValues Item(string name, params SceneObject[] variants)
    {
        var item = new SceneObject(name, x.f.items.Owner).AddComponent<ItemValues>();
        item.showName = "item_" + name.ToLowerInvariant();
        item.uniqueName = name;
        item.type = ItemType.ENVIRONMENT_DECORATION;
        item.globalCount = EditFixture.Owned;
        item.objectReference = variants;
        foreach (var v in variants) v.GetComponent<EnvironmentDecoration>()!.itemReference = item;
        x.f.items.items.Add(item);
        x.f.items.BuildIndexes();
        return item;
    }

    /// <summary>A decoration template: one sprite with the normal look, a faded one, and a unit checker.</summary>
    static SceneObject Template(string name)
    {
        var o = SceneObject.CreateDetached(name);
        o.AddComponent<Identifier>();
        var env = o.AddComponent<EnvironmentDecoration>();
        new SceneObject("Sprite", o).AddComponent<SpriteRenderer>();
        // The checker starts inactive and is switched on by EnableSpaceChecker. Its collider is a
        // trigger, so it reports overlaps without pushing anything.
        var checker = new SceneObject("Checker", o, active: false);
        checker.AddComponent<BoxCollider>().isTrigger = true;
        env.worldSpaceChecker = checker.AddComponent<WorldSpaceChecker>();
        return o;
    }

    static Collider Blocker(SceneObject owner, string tag)
    {
        var o = new SceneObject("Trunk", owner) { Tag = tag };
        return o.AddComponent<BoxCollider>();
    }

    void Looks(EnvironmentDecoration env)
    {
        // Fills in only missing materials, so a sprite that already has a look keeps it. Inactive
        // children are included.
        foreach (var r in env.Owner.GetComponentsInChildren<SpriteRenderer>(includeInactive: true)) r.material ??= normal;
    }

    /// <summary>A placed decoration from a template, listed as the island's build lists it, its checker on.</summary>
    EnvironmentDecoration Placed(ItemValues item, float wx, float wz, int variant = 0)
    {
        // Placing this way does not touch globalCount, so a placed decoration is extra to the
        // stock: removing one later takes the count from 5 to 6, not from 4 back to 5.
        var o = SceneObject.Instantiate(item.objectReference[variant]!, x.f.island.objectsParent);
        o.Name = item.objectReference[variant]!.Name;
        o.Position = new Vector3(wx, 0, wz);
        o.SetActive(true);
        var env = o.GetComponent<EnvironmentDecoration>()!;
        env.rot = variant;
        Looks(env);
        // The object goes into the island's list and its component into the settings' list. Tests
        // check both, so a helper that filled only one would make removal and rotation look wrong.
        x.f.island.allEnvironmentDecorations.Add(o);
        x.f.settings.environmentDecoration.Add(env);
        env.EnableSpaceChecker();
        // One frame with the checker on, so that whatever the decoration already stands on is met
        // before any move begins.
        x.f.world.Frame();
        return env;
    }

    /// <summary>The screen point whose drag puts a decoration at this world point (the zoom's depth offset undone).</summary>
    Vector2 ScreenFor(float wx, float wz)
    {
        // The inverse of PointerToPosition, which adds the offset to Z. For a target Z of 4 at
        // size 8, the point projected is Z 1.5, and the drag adds 2.5 to land on 4.
        var s = cam.WorldToScreen(new Vector3(wx, 0, wz - (cam.orthographicSize - 5.5f)));
        return new Vector2(s.X, s.Y);
    }

    void PointerTo(float wx, float wz, bool held = true)
    {
        Input.SetPointer(ScreenFor(wx, wz), primaryHeld: held);
        Input.Advance();
    }

    // A few frames: the follow routine moves it, then the physics steps see where it now stands.
    void Step() => x.f.world.Frames(3);

    void DragTo(WorldSpaceChecker checker, float wx, float wz)
    {
        // The pointer has to be in its new place before the drag handler runs, and the frames come
        // last because the look and position change only as they pass.
        PointerTo(wx, wz);
        checker.OnWorldPointerDrag();
        Step();
    }

    /// <summary>
    /// One decoration goes from the origin to the tree, past it to 10, and back to the tree for the
    /// drop. The drop must return it to where the move began, not to the last free spot at 10.
    /// </summary>
    [Fact]
    public void A_moved_decoration_turns_blocked_over_a_tree_normal_past_it_and_jumps_back_when_dropped_on_it()
    {
        var env = Placed(bush, 0, 0);
        var checker = env.worldSpaceChecker!;
        PointerTo(0, 0);
        checker.OnWorldPointerDown();
        Assert.Equal(("selected", true), (env.Look(), edit.selectedButtons!.ActiveSelf));
        DragTo(checker, 6, 0);
        Assert.True(env.moving);
        // Starting a move gives up the selection that the press made.
        Assert.Null(edit.selectedItem);
        Assert.Equal((6f, 0f), (MathF.Round(env.Owner.Position.X, 3), MathF.Round(env.Owner.Position.Z, 3)));
        Assert.Equal(("blocked", false), (env.Look(), env.CanPlace()));
        DragTo(checker, 10, 0);
        Assert.Equal(("normal", true), (env.Look(), env.CanPlace()));
        DragTo(checker, 6, 0);
        checker.OnWorldPointerUp();
        Assert.Equal((new Vector3(0, 0, 0), false, "normal"), (env.Owner.Position, env.moving, env.Look()));
        // No overlap may be left over from the tree, or the second move below would start out
        // blocked.
        Assert.Empty(checker.insideColliders);
        Assert.Null(edit.draggingObjBig);

        // Dropped on free ground it stays there, unselected, without cost.
        checker.OnWorldPointerDown();
        DragTo(checker, 10, 4);
        checker.OnWorldPointerUp();
        Step();
        Assert.Equal((10f, 4f, "normal", 5), (MathF.Round(env.Owner.Position.X, 3), MathF.Round(env.Owner.Position.Z, 3), env.Look(), bush.globalCount));
    }

    [Theory]
    [InlineData(6f, 0f, 0f, 0f)]
    [InlineData(10f, 4f, 10f, 4f)]
    public void Closing_the_screen_mid_move_keeps_a_free_spot_and_puts_a_blocked_one_back(float wx, float wz, float endX, float endZ)
    {
        var env = Placed(bush, 0, 0);
        var checker = env.worldSpaceChecker!;
        PointerTo(0, 0);
        checker.OnWorldPointerDown();
        DragTo(checker, wx, wz);
        Assert.True(env.moving);
        // No pointer-up comes before this, so Hide itself has to settle the move: the spot on the
        // tree goes back to the origin and the free one at (10, 4) is kept.
        edit.Hide();
        Step();
        Assert.Equal((endX, endZ), (MathF.Round(env.Owner.Position.X, 3), MathF.Round(env.Owner.Position.Z, 3)));
        Assert.Equal((false, "normal", false), (env.moving, env.Look(), env.worldSpaceChecker!.Owner.ActiveSelf));
        Assert.Null(edit.draggingObjBig);
        Assert.Empty(checker.insideColliders);
        // The pointer going on after the close moves nothing.
        PointerTo(3, 3);
        Step();
        Assert.Equal(endX, MathF.Round(env.Owner.Position.X, 3));
    }

    /// <summary>
    /// Materials may be null on a sprite. Both the selected look and the fade must still apply, and
    /// lifting the fade must give the normal material rather than the null that was there before.
    /// </summary>
    [Fact]
    public void A_sprite_without_a_material_of_its_own_takes_the_looks_and_the_fade()
    {
        var env = Placed(bush, 0, 0);
        var sprite = env.Owner.GetComponentInChildren<SpriteRenderer>()!;
        sprite.material = null;
        env.SetActiveSelectedItem();
        Assert.Same(selected, sprite.material);
        env.SetDeactivedState();
        // Cleared a second time so that the fade meets a sprite with no material, not one the
        // previous call has just filled.
        sprite.material = null;
        edit.ToogleShowObjects();
        Assert.Equal(("faded", faded), (env.Look(), sprite.material));
        edit.ToogleShowObjects();
        Assert.Same(normal, sprite.material);
    }

    /// <summary>
    /// The outcome depends on three things: the decoration's name, the name of the collider's
    /// parent, and the tag. "FishingWater (1)" is let through for the farm just as "FishingWater"
    /// is, so the parent's name is not compared for exact equality. The same water blocks a bush,
    /// and an untagged rock blocks nothing.
    /// </summary>
    [Theory]
    [InlineData("ShipFarmDecoration", "FishingWater (1)", WorldSpaceChecker.BlockTag, false)]
    [InlineData("ShipFarmDecoration", "Tree", WorldSpaceChecker.BlockTag, true)]
    [InlineData("ShipFarmDecoration", "FishingWater", WorldSpaceChecker.BlockIgnoreClickTag, false)]
    [InlineData("BushDecoration", "FishingWater", WorldSpaceChecker.BlockTag, true)]
    [InlineData("BushDecoration", "Rock", WorldSpaceChecker.BlockIgnoreClickTag, true)]
    [InlineData("BushDecoration", "Rock", "Untagged", false)]
    public void Only_world_space_colliders_block_and_the_farm_may_stand_on_fishing_water(string decoration, string parent, string tag, bool blocks)
    {
        var env = Placed(bush, 0, 0);
        // The name is changed after placing, so one template serves both kinds of decoration.
        // Blocks is then asked directly, without physics frames.
        env.Owner.Name = decoration;
        var other = Blocker(new SceneObject(parent), tag);
        Assert.Equal(blocks, env.worldSpaceChecker!.Blocks(other));
        // A collider without a parent blocks too.
        var loose = new SceneObject("Loose") { Tag = WorldSpaceChecker.BlockTag }.AddComponent<BoxCollider>();
        // This holds in the farm rows as well: with no parent there is no water name to excuse the
        // collider.
        Assert.True(env.worldSpaceChecker.Blocks(loose));
    }

    [Fact]
    public void An_overlap_from_before_the_move_does_not_count_and_its_own_trunk_never_blocks()
    {
        // Placed right on the tree, then moved by only 0.2, so it is still over the trunk it
        // started on. That overlap is ignored, and so is the tagged collider added as its own
        // child. The drop must therefore stay at 6.2 instead of jumping back to 6.
        var env = Placed(bush, 6, 0);
        Blocker(env.Owner, WorldSpaceChecker.BlockTag);
        var checker = env.worldSpaceChecker!;
        PointerTo(6, 0);
        checker.OnWorldPointerDown();
        DragTo(checker, 6.2f, 0);
        Assert.True(env.moving);
        Assert.Equal(("normal", true), (env.Look(), env.CanPlace()));
        checker.OnWorldPointerUp();
        Assert.Equal(6.2f, env.Owner.Position.X, 3);
    }

    [Fact]
    public void A_press_and_release_in_place_selects_and_a_fixed_decoration_is_neither_selected_nor_moved()
    {
        var env = Placed(gate, 0, 0);
        var checker = env.worldSpaceChecker!;
        PointerTo(0, 0);
        checker.OnWorldPointerDown();
        // A drag call with the pointer still where it was pressed must not start a move, otherwise
        // a plain click would lose its selection.
        checker.OnWorldPointerDrag();
        checker.OnWorldPointerUp();
        Step();
        Assert.Same(env, edit.selectedItem);
        Assert.Equal((Vector3.Zero, "selected", true, true), (env.Owner.Position, env.Look(), edit.rotateButton!.ActiveSelf, edit.removeButton!.ActiveSelf));

        var still = Placed(bush, 10, 0);
        still.canMove = false;
        // The gate is still selected from the first half, so it is cleared here. The null checked
        // at the end then shows that the fixed bush did not become selected.
        edit.ClearSelectedItem();
        PointerTo(10, 0);
        still.worldSpaceChecker!.OnWorldPointerDown();
        DragTo(still.worldSpaceChecker, 12, 0);
        still.worldSpaceChecker.OnWorldPointerUp();
        Assert.Equal((null, false, 10f), (edit.selectedItem, still.moving, still.Owner.Position.X));
    }

    /// <summary>
    /// Looks the card up afresh on each call and skips destroyed ones, so an assertion made after a
    /// count change reads a live card. It throws when the item has none.
    /// </summary>
    EnvironmentItemView Card(ItemValues item) => edit.instantiatedEnvironmentItem.First(c => c.Exists() && c.reference == item);

    /// <summary>
    /// Counts what stands in the scene under the island, not what the lists hold, so a copy that
    /// was destroyed but left in a list would not be counted.
    /// </summary>
    List<EnvironmentDecoration> Bushes() => x.f.island.objectsParent!.GetComponentsInChildren<EnvironmentDecoration>()
        .Where(d => d.itemReference == bush).ToList();

    // A drag from over the bush placed before straight onto the tree, then the drop.
    void DropOnTheTree()
    {
        // The caller's pointer is still at (10, 4), where the first bush was dropped, so this drag
        // begins over that bush. Passing over it must not affect the result on the tree.
        edit.DragUI(Card(bush));
        PointerTo(6, 0);
        Step();
        edit.StopDraggingUI();
        Step();
    }

    [Fact]
    public void A_palette_drop_on_free_ground_takes_one_and_one_on_a_tree_is_destroyed()
    {
        var cell = x.Cell(0, 5, TERRAIN, "S G1");
        edit.inputCheck = cell.Owner.AddComponent<InputCheck>();
        edit.DragUI(Card(bush));
        PointerTo(10, 4);
        Step();
        Assert.True(edit.IsDragging());
        edit.StopDraggingUI();
        Step();
        var made = Assert.Single(Bushes());
        // One is taken from the stock of 5, and both the item and its card must show 4. The copy
        // carries the template's plain name.
        Assert.Equal(("Bush", 4, "4", false), (made.Owner.Name, bush.globalCount, Card(bush).quantity!.text, made.moving));
        Assert.Contains(made.Owner, x.f.island.allEnvironmentDecorations);
        Assert.Contains(made, x.f.settings.environmentDecoration);
        Assert.Null(edit.draggingObj);

        DropOnTheTree();
        Assert.Single(Bushes());
        // The destroyed copy costs nothing, so the count stays at 4.
        Assert.Equal(4, bush.globalCount);
    }

    [Fact]
    public void A_palette_drop_resolves_with_no_cell_entered_and_a_save_mid_drag_stores_no_copy()
    {
        // Saved before the drag to have a baseline. The save made while the copy is being dragged
        // must produce exactly the same text.
        x.f.island.save();
        var before = x.f.Objects;
        Assert.Null(edit.inputCheck);
        edit.DragUI(Card(bush));
        PointerTo(10, 4);
        Step();
        x.f.island.save();
        Assert.Equal(before, x.f.Objects);
        edit.StopDraggingUI();
        Step();
        Assert.Single(Bushes());
        Assert.Null(edit.draggingObjBig);
        // The decoration panel hidden: a drop on the tree is destroyed, so the next move is not held up.
        edit.content2!.SetActive(false);
        DropOnTheTree();
        Assert.Single(Bushes());
        Assert.Null(edit.draggingObjBig);
        // Closing the screen mid-drag drops it too.
        edit.content2.SetActive(true);
        edit.DragUI(Card(bush));
        PointerTo(12, 6);
        Step();
        edit.Hide();
        Step();
        // Two bushes remain: the first drop and the one let go by Hide at (12, 6). The drop on the
        // tree left none, so the stock goes from 5 to 3.
        Assert.Equal((2, 3, false), (Bushes().Count, bush.globalCount, edit.IsDragging()));
    }

    [Theory]
    [InlineData(2.5f, 2f)]
    [InlineData(3.5f, 4f)]
    [InlineData(-2.5f, -2f)]
    public void Snapping_rounds_halves_to_even(float wx, float snapped)
    {
        // The point goes from world to screen and back, and must come back exactly on the half for
        // the rounding rule to show: 2.5 gives 2, 3.5 gives 4 and -2.5 gives -2.
        var pointer = cam.WorldToScreen(new Vector3(wx, 0, 0));
        var p = EditMapManager.PointerToPosition(cam, new Vector2(pointer.X, pointer.Y), 0.4f, snap: true);
        Assert.Equal(snapped, p.X, 4);
        // With snapping on, the height of 0.4 passed in comes back as 0. Without snapping, the
        // next test gets its 1.5 back unchanged.
        Assert.Equal(0f, p.Y);
    }

    [Theory]
    [InlineData(8f, 2.5f)]
    [InlineData(6f, 0.5f)]
    public void The_depth_offset_follows_the_zoom(float size, float offset)
    {
        cam.orthographicSize = size;
        var pointer = new Vector2(300, 200);
        var w = cam.ScreenToWorld(new Vector3(pointer, 0));
        var p = EditMapManager.PointerToPosition(cam, pointer, 1.5f, snap: false);
        // The offset is the size minus 5.5, so 8 gives 2.5 and 6 gives 0.5. It is added to Z
        // alone.
        Assert.Equal(new Vector3(w.X, 1.5f, w.Z + offset), p);
    }

    [Fact]
    public void Rotating_steps_through_the_variants_and_the_new_one_takes_the_old_ones_place()
    {
        var env = Placed(gate, 2, 3, variant: 0);
        var rots = new List<int>();
        for (int i = 0; i < 4; i++)
        {
            // Only the first round uses env. Rotating replaces the decoration with another object,
            // so later rounds must go on from the one now selected.
            edit.JustSelectItem(edit.selectedItem ?? env);
            edit.RotateSelected();
            x.f.world.Frame();
            rots.Add(edit.selectedItem!.rot);
        }
        // Three variants starting at 0 wrap after the third step, and the fourth ends on index 1,
        // which is why GateB is expected below.
        Assert.Equal([1, 2, 0, 1], rots);
        var now = edit.selectedItem!;
        Assert.Equal(("GateB", 2f, 3f), (now.Owner.Name, now.Owner.Position.X, now.Owner.Position.Z));
        // The Exists check leaves destroyed predecessors out, so exactly one living gate may be
        // listed after four rotations.
        Assert.Single(x.f.island.allEnvironmentDecorations, o => o.Exists() && o.GetComponent<EnvironmentDecoration>()?.itemReference == gate);
        Assert.Contains(now, x.f.settings.environmentDecoration);

        // Closing switches the new one's checker off; a flood takes it back to the inventory.
        edit.Hide();
        Assert.False(now.worldSpaceChecker!.Owner.ActiveSelf);
        var cell = x.Cell(2, 3, TERRAIN, "S G1");
        x.Edit(cell, "TerrainWater");
        x.f.world.Frame();
        Assert.False(now.Exists());
        // One above the starting stock, because Placed took nothing from it and the four rotations
        // changed nothing either.
        Assert.Equal(EditFixture.Owned + 1, gate.globalCount);

        // One variant: no rotate button.
        edit.screen!.SetActive(true);
        edit.JustSelectItem(Placed(bush, 8, 8));
        Assert.False(edit.rotateButton!.ActiveSelf);
    }

    [Fact]
    public void Variants_the_island_never_built_stay_their_items_through_a_palette_drop_and_a_rotation()
    {
        // Only a build from a saved record ties a variant to its item; a new kind of decoration has had none.
        foreach (var v in gate.objectReference) v!.GetComponent<EnvironmentDecoration>()!.itemReference = null;
        edit.DragUI(Card(gate));
        PointerTo(10, 4);
        Step();
        edit.StopDraggingUI();
        Step();
        var made = x.f.island.objectsParent!.GetComponentsInChildren<EnvironmentDecoration>().Single(d => d.Owner.Name == "GateA");
        Assert.Equal((gate, EditFixture.Owned - 1), (made.itemReference, gate.globalCount));
        edit.JustSelectItem(made);
        edit.RotateSelected();
        x.f.world.Frame();
        Assert.Same(gate, edit.selectedItem!.itemReference);
        x.f.island.save();
        // The saved record holds the item's name, the drop position (10, 0, 4) and the variant
        // index, which is 1 after a single rotation.
        Assert.Contains("GateDecoration;10;0;4;1|", x.f.Objects);
        Assert.DoesNotContain("(MAP)Gate", x.f.Objects);
    }

    [Fact]
    public void Removing_gives_one_back_and_a_fixed_decoration_is_kept()
    {
        var env = Placed(bush, 3, 3);
        edit.JustSelectItem(env);
        edit.RemoveSelected();
        x.f.world.Frame();
        Assert.Equal((false, EditFixture.Owned + 1, "6"), (env.Exists(), bush.globalCount, Card(bush).quantity!.text));
        Assert.DoesNotContain(env, x.f.settings.environmentDecoration);
        Assert.Null(edit.selectedItem);

        var kept = Placed(bush, 4, 4);
        kept.canDelete = false;
        edit.JustSelectItem(kept);
        Assert.False(edit.removeButton!.ActiveSelf);
        // Called directly, past the hidden button, to show that canDelete is also respected by the
        // removal itself.
        edit.RemoveEnvironment(kept);
        x.f.world.Frame();
        Assert.True(kept.Exists());
    }

    [Fact]
    public void Fading_leaves_the_selected_look_and_closing_restores_every_sprite_and_clears_the_selection()
    {
        var env = Placed(bush, 3, 3);
        var other = Placed(bush, 8, 8);
        edit.JustSelectItem(env);
        edit.ToogleShowObjects();
        // The selected decoration is spared by the fade. The tree has no EnvironmentDecoration and
        // so no Look, which is why its material is read instead.
        Assert.Equal(("selected", "faded", "faded"), (env.Look(), other.Look(), Materials(tree)));
        // A faded sprite keeps its fade through the looks' swaps.
        other.SetActiveSelectedItem();
        Assert.Equal("faded", other.Look());
        edit.Hide();
        Assert.Equal((true, "normal", "normal", "normal"), (edit.showObjects, env.Look(), other.Look(), Materials(tree)));
        Assert.Null(edit.selectedItem);
    }

    /// <summary>
    /// Answers "normal" for anything that is not the faded material, a missing one included.
    /// </summary>
    string Materials(SceneObject o) => o.GetComponent<SpriteRenderer>()!.material == faded ? "faded" : "normal";
}
