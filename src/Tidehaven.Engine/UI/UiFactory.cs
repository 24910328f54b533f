/*
 * Builds ready-wired UI subtrees from code, each call returning the component its caller will go
 * on to configure. Canvas makes a root to build under; the other builders go through Element,
 * which creates the object and its box, and the larger widgets are assembled from Panel and Label.
 * A widget's main component sits on its outermost object and is added after its child parts, which
 * are then assigned to it. No state is kept between calls, so the scene tree alone holds the
 * result.
 */
using System.Numerics;

namespace Tidehaven.Engine;

/// <summary>Small builders for UI trees made in code: elements, panels, labels and the stock widgets.</summary>
public static class UiFactory
{
    public static readonly Color Cream = Color.Hex("#F3E9D2");
    public static readonly Color Navy = Color.Hex("#1F2A44");
    public static readonly Color Gold = Color.Hex("#D9A441");
    public static readonly Color Sea = Color.Hex("#3C7FA8");

    /// <summary>A screen canvas that takes taps, at the top of the active scene (or under a parent).</summary>
    public static Canvas Canvas(string name, SceneObject? parent = null, int sortingOrder = 0)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<RectTransform>();
        var c = o.AddComponent<Canvas>();
        // Root canvases with a higher order are drawn later and are hit first; equal orders keep
        // the order in which the UI system registered them. For a canvas nested in another, that
        // system reads this value only when overrideSorting is set.
        c.sortingOrder = sortingOrder;
        // Without a raycaster the UI system marks the canvas's graphics as not hittable, so
        // nothing on it would receive taps.
        o.AddComponent<GraphicRaycaster>();
        return c;
    }

    /// <summary>An element with a box of the given size at a point of its parent (anchored at the parent's centre).</summary>
    public static RectTransform Element(string name, SceneObject parent, Vector2 size, Vector2 position = default)
    {
        var o = new SceneObject(name, parent);
        var rt = o.AddComponent<RectTransform>();
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return rt;
    }

    public static Image Panel(string name, SceneObject parent, Vector2 size, Vector2 position, Color color)
    {
        var img = Element(name, parent, size, position).Owner.AddComponent<Image>();
        img.color = color;
        return img;
    }

    /// <summary>A label filling its parent.</summary>
    public static Text Label(string name, SceneObject parent, string text, int fontSize, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        // The zero size is only a starting value, since Stretch then fits the box to the parent.
        var rt = Element(name, parent, Vector2.Zero);
        rt.Stretch();
        var t = rt.Owner.AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.color = color;
        t.alignment = alignment;
        // Text is left out of raycasts, so a tap on a caption lands on the graphic behind it.
        t.raycastTarget = false;
        return t;
    }

    public static Button Button(string name, SceneObject parent, Vector2 size, Vector2 position, string caption)
    {
        var img = Panel(name, parent, size, position, Navy);
        var b = img.Owner.AddComponent<Button>();
        b.targetGraphic = img;
        Label("Label", img.Owner, caption, 20, Cream);
        return b;
    }

    /// <summary>A left-to-right slider: background, fill and handle.</summary>
    public static Slider Slider(string name, SceneObject parent, Vector2 size, Vector2 position)
    {
        var back = Panel(name, parent, size, position, Navy.WithAlpha(0.35f));
        var fillArea = Element("Fill Area", back.Owner, Vector2.Zero);
        fillArea.Stretch();
        var fill = Panel("Fill", fillArea.Owner, Vector2.Zero, Vector2.Zero, Sea);
        // Taps on the filled part fall through to the background, whose object carries the Slider.
        fill.raycastTarget = false;
        fill.RectTransform.Stretch();
        var handleArea = Element("Handle Area", back.Owner, Vector2.Zero);
        handleArea.Stretch();
        // The handle is as wide as the slider is tall and stands 8 units taller: a 200 by 20
        // slider gets a 20 by 28 handle.
        var handle = Panel("Handle", handleArea.Owner, new Vector2(size.Y, size.Y + 8), Vector2.Zero, Gold);
        var s = back.Owner.AddComponent<Slider>();
        s.targetGraphic = handle;
        s.fillRect = fill.RectTransform;
        s.handleRect = handle.RectTransform;
        return s;
    }

    /// <summary>A vertical scroll list: a masked viewport over a content column that sizes itself to its rows.</summary>
    public static ScrollRect ScrollList(string name, SceneObject parent, Vector2 size, Vector2 position)
    {
        var back = Panel(name, parent, size, position, Color.White.WithAlpha(0.6f));
        var viewport = Element("Viewport", back.Owner, Vector2.Zero);
        viewport.Stretch();
        // Keeps the right-hand 14 units free for the scrollbar: the bar takes 12 and 2 remain as a
        // gap.
        viewport.offsetMax = new Vector2(-14, 0);
        // The mask belongs on the viewport, not the content: moving a node with a mask at or below
        // it forces a draw list rebuild, while maskless content is shifted in place.
        viewport.Owner.AddComponent<RectMask>();
        var content = Element("Content", viewport.Owner, Vector2.Zero);
        // Anchored across the parent's top edge with the pivot there too, the content follows the
        // viewport's width and grows downwards as rows are added.
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = new Vector2(1, 1);
        content.pivot = new Vector2(0.5f, 1);
        content.sizeDelta = Vector2.Zero;
        var column = content.Owner.AddComponent<VerticalLayoutGroup>();
        column.padding = new Padding(4);
        column.spacing = 2;
        column.childControlWidth = true;
        // Rows keep their own height, so each must be given one; only their width is set by the
        // column.
        column.childControlHeight = false;
        column.childForceExpandHeight = false;
        var fit = content.Owner.AddComponent<ContentSizeFitter>();
        // Height comes from the column: three rows of 30 need 90, plus two gaps of 2, plus the
        // padding. LayoutRebuilder applies an object's fitters before its groups, whatever order
        // they were added in.
        fit.verticalFit = FitMode.PreferredSize;

        // Parented to the background, so the viewport's mask does not clip it. The zero height is
        // relative to the vertical anchors set below, which makes the bar as tall as the list.
        var barBack = Panel("Scrollbar", back.Owner, new Vector2(12, 0), Vector2.Zero, Navy.WithAlpha(0.2f));
        var bar = barBack.RectTransform;
        bar.anchorMin = new Vector2(1, 0);
        bar.anchorMax = new Vector2(1, 1);
        bar.pivot = new Vector2(1, 0.5f);
        var slide = Element("Sliding Area", barBack.Owner, Vector2.Zero);
        slide.Stretch();
        var handle = Panel("Handle", slide.Owner, Vector2.Zero, Vector2.Zero, Navy);
        handle.RectTransform.Stretch();
        var scrollbar = barBack.Owner.AddComponent<Scrollbar>();
        scrollbar.handleRect = handle.RectTransform;
        scrollbar.targetGraphic = handle;
        scrollbar.direction = SliderDirection.BottomToTop;

        var scroll = back.Owner.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.viewport = viewport;
        scroll.horizontal = false;
        scroll.movementType = ScrollMovement.Clamped;
        scroll.verticalScrollbar = scrollbar;
        return scroll;
    }

    /// <summary>A one-line text entry with a placeholder.</summary>
    public static InputField TextInput(string name, SceneObject parent, Vector2 size, Vector2 position, string placeholderText)
    {
        var back = Panel(name, parent, size, position, Color.White);
        var area = Element("Text Area", back.Owner, Vector2.Zero);
        area.Stretch();
        // Insets the text from the border: a 200 by 30 field leaves 184 by 22 for it.
        area.offsetMin = new Vector2(8, 4);
        area.offsetMax = new Vector2(-8, -4);
        // Created before the text so that it is drawn beneath it, as siblings are drawn in child
        // order.
        var placeholder = Label("Placeholder", area.Owner, placeholderText, 18, Navy.WithAlpha(0.45f), TextAnchor.MiddleLeft);
        var text = Label("Text", area.Owner, "", 18, Navy, TextAnchor.MiddleLeft);
        text.horizontalOverflow = HorizontalWrapMode.Overflow;
        var field = back.Owner.AddComponent<InputField>();
        field.targetGraphic = back;
        field.textComponent = text;
        field.placeholder = placeholder;
        // Typed markup must appear as the characters entered, not be applied as formatting.
        text.supportRichText = false;
        return field;
    }
}
