using System.Numerics;

namespace Tidehaven.Engine;

/// <summary>
/// Draws a <see cref="Character"/> in the element's box, the way the map draws it: each visible part a sprite turned
/// and scaled about its pivot, back part first, tinted by the graphic's colour. The body's origin stands on the box's
/// pivot, and one body pixel is <see cref="pixelSize"/> canvas units. The character's own parts are not drawn (its
/// <c>drawParts</c> is turned off), and the item is filled again only when the body's pose changed.
/// </summary>
public sealed class CharacterGraphic : Graphic
{
    /// <summary>The body drawn; the character on the same object when unset.</summary>
    public Character? character;
    /// <summary>Canvas units of one body pixel.</summary>
    public float pixelSize = 4f;

    Character? Body => character ??= GetComponent<Character>();

    protected override void OnCreate()
    {
        base.OnCreate();
        // A body on another object is told here; the one beside it sees this graphic itself.
        if (Body is { } body) body.drawParts = false;
    }

    internal override void WriteState(ref UiStateWriter w)
    {
        base.WriteState(ref w);
        var body = Body;
        w.AddRef(body);
        w.Add(body?.PoseVersion ?? 0);
        w.Add(pixelSize);
    }

    internal override void Fill(UiDrawItem item, RectTransform.Frame frame)
    {
        var rect = frame.ScreenRect;
        item.Kind = UiDrawKind.Parts;
        item.ScreenRect = rect;
        var parts = item.partBuffer ??= new List<UiPartQuad>();
        parts.Clear();
        item.Parts = parts;
        var body = Body;
        if (body?.data is not { } data) return;
        var pivot = RectTransform.pivot;
        var origin = new Vector2(rect.XMin + rect.Width * pivot.X, rect.YMin + rect.Height * pivot.Y);
        float unit = pixelSize * MathF.Abs(frame.Scale.X);
        float ppu = data.pixelsPerUnit > 0 ? data.pixelsPerUnit : 16f;
        float mirror = body.flipX ? -1f : 1f;
        var pose = body.Pose;
        for (int i = 0; i < pose.Count; i++)
        {
            var p = pose[i];
            if (!p.Visible || p.Sprite is not { } sprite) continue;
            float w = sprite.Rect.Width, h = sprite.Rect.Height;
            float x0 = -sprite.Pivot.X * w * mirror, x1 = (1f - sprite.Pivot.X) * w * mirror;
            float y0 = -sprite.Pivot.Y * h, y1 = (1f - sprite.Pivot.Y) * h;
            float r = p.Rotation * Mathx.Deg2Rad;
            float cos = MathF.Cos(r), sin = MathF.Sin(r);
            var at = origin + p.Offset * ppu * unit;
            Vector2 Corner(float x, float y)
            {
                x *= p.Scale.X;
                y *= p.Scale.Y;
                return at + new Vector2(x * cos - y * sin, x * sin + y * cos) * unit;
            }
            // Mirrored, the sprite's left edge lies on the right: the corners keep the picture's own left and right.
            parts.Add(new UiPartQuad(sprite, Corner(x0, y0), Corner(x1, y0), Corner(x1, y1), Corner(x0, y1)));
        }
    }
}
