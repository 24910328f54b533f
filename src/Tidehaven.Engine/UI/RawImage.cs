using System.Numerics;

namespace Tidehaven.Engine;

/// <summary>Shows a whole texture (a camera's render texture, say) in the element's box, tinted by its colour.</summary>
public sealed class RawImage : Graphic
{
    public RenderTexture? texture;
    /// <summary>The part of the texture shown, as fractions: offset of the bottom left corner, then size.</summary>
    public Vector2 uvOffset = Vector2.Zero;
    public Vector2 uvSize = Vector2.One;

    internal override void WriteState(ref UiStateWriter w)
    {
        base.WriteState(ref w);
        w.AddRef(texture);
        w.Add(uvOffset);
        w.Add(uvSize);
    }

    internal override void Fill(UiDrawItem item, RectTransform.Frame frame)
    {
        item.Kind = UiDrawKind.Texture;
        item.ScreenRect = frame.ScreenRect;
        item.Texture = texture;
        item.UvRect = new Rect(uvOffset.X, uvOffset.Y, uvSize.X, uvSize.Y);
    }
}
