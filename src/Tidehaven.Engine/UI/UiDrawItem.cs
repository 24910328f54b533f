using System.Numerics;

namespace Tidehaven.Engine;

public enum UiDrawKind { Image, Text, Caret, Texture, Parts }

/// <summary>One sprite of a body drawn in the UI: its corners on the screen, bottom left first, anticlockwise.</summary>
public readonly record struct UiPartQuad(Sprite Sprite, Vector2 BottomLeft, Vector2 BottomRight, Vector2 TopRight, Vector2 TopLeft);

/// <summary>
/// One graphic as the host draws it this frame, in screen pixels from the bottom left. Items come in draw order:
/// canvases by sort order, then hierarchy order within a canvas.
/// </summary>
public sealed class UiDrawItem
{
    public UiDrawKind Kind { get; internal set; }
    public Graphic Graphic { get; internal set; } = null!;
    /// <summary>The nearest canvas of the graphic, and the order it draws with.</summary>
    public Canvas Canvas { get; internal set; } = null!;
    public int SortingOrder { get; internal set; }
    public Rect ScreenRect { get; internal set; }
    /// <summary>Colour with state tints and canvas-group alpha applied.</summary>
    public Color Color { get; internal set; }
    public Material? Material { get; internal set; }
    /// <summary>Null: no clipping. Else only the part inside is drawn or hit.</summary>
    public Rect? Clip { get; internal set; }
    public bool Hidden { get; internal set; }
    /// <summary>Whether a tap at a point inside the box (and the clip) hits this graphic.</summary>
    public bool Hittable { get; internal set; }

    // Images.
    public Sprite? Sprite { get; internal set; }
    public ImageType ImageType { get; internal set; }
    /// <summary>Sliced borders on the screen in pixels: left, bottom, right, top.</summary>
    public Vector4 SliceBorders { get; internal set; }
    public float FillAmount { get; internal set; } = 1f;
    /// <summary>For filled images, the outline of the filled part (a fan from the first vertex).</summary>
    public IReadOnlyList<FillVertex>? FillPolygon { get; internal set; }

    // Raw images.
    public RenderTexture? Texture { get; internal set; }
    public Rect UvRect { get; internal set; } = new(0, 0, 1, 1);

    // Bodies: their parts back first, each a turned and scaled sprite.
    public IReadOnlyList<UiPartQuad>? Parts { get; internal set; }

    // Texts.
    public Font? Font { get; internal set; }
    public TextLayoutResult? Text { get; internal set; }

    // A move not yet applied to the text's runs: done when the item is next drawn, so scrolling a long list
    // shifts only the texts that show.
    internal Vector2 pendingShift;
    // A disabled graphic on an active object keeps its place in the kept lists, left out of what is drawn, so
    // enabling it again is no rebuild.
    internal bool off;
    // The filled outline's list, kept across refills so a changing fill does not allocate.
    internal List<FillVertex>? fillBuffer;
    // The parts' list, kept across refills so a body that moves does not allocate.
    internal List<UiPartQuad>? partBuffer;

    /// <summary>Starts the item over for a build that places its graphic again.</summary>
    internal void Place(Graphic graphic, Canvas canvas, int sortingOrder, Rect? clip, bool hidden)
    {
        Graphic = graphic;
        Canvas = canvas;
        SortingOrder = sortingOrder;
        Clip = clip;
        Hidden = hidden;
        off = false;
        Color = default;
        Material = null;
        Hittable = false;
        Kind = UiDrawKind.Image;
        ScreenRect = default;
        ResetDrawing();
    }

    /// <summary>Clears what a graphic's fill writes, so an item filled again in place matches a new one.</summary>
    internal void ResetDrawing()
    {
        Sprite = null;
        ImageType = ImageType.Simple;
        SliceBorders = Vector4.Zero;
        FillAmount = 1f;
        FillPolygon = null;
        Texture = null;
        Parts = null;
        UvRect = new Rect(0, 0, 1, 1);
        Font = null;
        Text = null;
        pendingShift = Vector2.Zero;
    }

    public bool Contains(Vector2 screen) => ScreenRect.Contains(screen) && (Clip is not { } c || c.Contains(screen));
}
