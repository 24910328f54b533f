using System.Numerics;
using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Interior;
using Tidehaven.Game.Tests.Support;
using Tidehaven.Game.UI;

namespace Tidehaven.Game.Tests.Interior;

/// <summary>
/// A boat interior of 6 × 6 free cells from (0, 0), a camera looking down on it (1 world unit = 90 pixels, the
/// screen's middle over (0, 0)), the drag layer, a panel with its "show" and "hide" states, and a catalogue of
/// furniture: a chair (1 cell), a 3 × 3 table (kitchen), a lamp drawn at its icon's size and a plant whose template
/// stands far from the origin.
/// </summary>
public sealed class InventoryFixture : IDisposable
{
    public const float PixelsPerUnit = 90f;

    public readonly GameWorld world = new();
    public readonly Items items;
    public readonly MyShip boat;
    public readonly Camera camera;
    public readonly SceneObject panel;
    public readonly SceneObject list;
    public readonly SceneObject templates = SceneObject.CreateDetached("Templates");
    public static readonly Sprite Icon = new(new ImageData(16, 16)) { Id = "icon" };

    public InventoryFixture()
    {
        Screen.Width = Screen.ReferenceWidth;
        Screen.Height = Screen.ReferenceHeight;
        world.Managers.AddComponent<Game.Core.Game>();
        items = new SceneObject("Items", world.Managers).AddComponent<Items>();
        AddPiece("WoodChair", 1, 1, Category.LIVING_ROOM);
        AddPiece("Table3", 3, 3, Category.KITCHEN);
        AddPiece("Lamp", 1, 1, Category.ELECTRONIC).noResizeIcon = true;
        AddPiece("FarPlant", 1, 1, Category.DECOR, at: new Vector3(50, 0, 50));
        items.BuildIndexes();
        items.loaded = true;

        camera = SceneParts.MainCamera(new Vector3(0, 10, 0), Screen.ReferenceHeight / 2f / PixelsPerUnit);
        SceneParts.DragLayer();
        boat = SceneParts.Interior(6);

        var canvas = new SceneObject("EditCanvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>().scaleWithScreenSize = false;
        panel = new SceneObject("Panel", canvas);
        panel.AddComponent<RectTransform>();
        var animator = panel.AddComponent<Animator>();
        animator.controller = new AnimatorController
        {
            layers = [new AnimatorLayer { defaultState = "show", states = [new AnimatorState { name = "show" }, new AnimatorState { name = "hide" }] }],
        };
        list = new SceneObject("Content", panel);
        list.AddComponent<RectTransform>();
    }

    public void Dispose() => world.Dispose();

    public ItemValues AddPiece(string name, int lines, int cols, Category category, Vector3 at = default)
    {
        var item = new SceneObject(name, items.Owner).AddComponent<ItemValues>();
        item.uniqueName = name;
        item.showName = name;
        item.type = ItemType.FURNITURE;
        item.sprite = Icon;
        var piece = new SceneObject("Furn" + name, templates) { Position = at }.AddComponent<Furniture>();
        piece.lines = lines;
        piece.cols = cols;
        piece.layer = 2;
        piece.category = category;
        // The picture lies flat over the whole rectangle, as the templates draw it.
        var look = new SceneObject("R0", piece.Owner)
        {
            Position = at + new Vector3(cols / 2f, 0.02f, lines / 2f),
            Rotation = Rotations.Euler(90, 0, 0),
            LocalScale = new Vector3(cols, lines, 1),
        };
        look.AddComponent<SpriteRenderer>().sprite = Icon;
        piece.rotations = [new FurnitureRotation { objs = [look] }];
        item.objectReference = [piece.Owner];
        items.items.Add(item);
        return item;
    }

    public ItemValues Item(string name) => items.items.First(i => i.name == name);

    /// <summary>A card template like the edit screen's: a picture child the card drags a copy of.</summary>
    public T CardTemplate<T>() where T : ItemView, new()
    {
        var card = new SceneObject(typeof(T).Name, templates);
        card.AddComponent<RectTransform>().sizeDelta = new Vector2(90, 90);
        var picture = new SceneObject("Picture", card);
        picture.AddComponent<RectTransform>().sizeDelta = new Vector2(72, 72);
        var view = card.AddComponent<T>();
        view.image = picture.AddComponent<Image>();
        var badge = new SceneObject("Count", card, active: false);
        view.countView = badge;
        view.countText = new SceneObject("Text", badge).AddComponent<Text>();
        return view;
    }

    /// <summary>A card of that item in the panel's list, built and refreshed as the lists do.</summary>
    public T Card<T>(string item) where T : ItemView, new()
    {
        var card = SceneObject.Instantiate(CardTemplate<T>().Owner, list).GetComponent<T>()!;
        card.Owner.SetActive(true);
        card.itemName = item;
        card.build();
        card.refresh();
        return card;
    }

    /// <summary>The screen point (pixels from the bottom left) over a world point on the floor.</summary>
    public Vector2 ScreenOf(float x, float z)
    {
        var s = camera.WorldToScreen(new Vector3(x, 0, z));
        return new Vector2(s.X, s.Y);
    }

    public Animator PanelAnimator => panel.GetComponent<Animator>()!;

    public int DragImages => MainScreen.instance!.dragDropView!.Owner.Children.Count(c => c.Exists());
}
