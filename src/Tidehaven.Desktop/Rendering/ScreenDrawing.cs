using System.Numerics;
using Raylib_cs;
using Tidehaven.Engine;
using Material = Tidehaven.Engine.Material;

namespace Tidehaven.Desktop.Rendering;

/// <summary>
/// Pictures in screen space for the canvas pass (the UI's images and raw images). Rectangles are engine screen
/// rectangles: pixels from the bottom left of the window. The material state is reset after every canvas hook.
/// </summary>
public sealed class ScreenDrawing
{
    readonly TextureCache textures;
    readonly QuadBatch quads;
    readonly RenderTargets targets;

    internal ScreenDrawing(TextureCache textures, QuadBatch quads, RenderTargets targets)
    {
        this.textures = textures;
        this.quads = quads;
        this.targets = targets;
    }

    /// <summary>A sprite over a screen rectangle, whole, 9-sliced (borders in window pixels) or tiled at one sprite pixel per window pixel times <paramref name="pixelScale"/>.</summary>
    public void DrawSprite(Sprite sprite, Rect screen, Engine.Color colour, Material? material = null,
        SpriteDrawMode mode = SpriteDrawMode.Simple, float pixelScale = 1f, bool flipX = false, bool flipY = false)
    {
        if (screen.Width <= 0 || screen.Height <= 0 || pixelScale <= 0) return;
        quads.Use(material);
        // Window pixels from the top left, in units of the sprite's own world size so that the 9-slice borders
        // and tiles keep their pixel size.
        float unit = sprite.PixelsPerUnit * pixelScale;
        var plane = new ProjectedPlane(new Vector2(screen.X, Engine.Screen.Height - screen.Y), new Vector2(unit, 0), new Vector2(0, -unit));
        SpriteDrawer.DrawSprite(quads, textures.Get(sprite.Image), plane, sprite, mode,
            0, 0, screen.Width / unit, screen.Height / unit, flipX, flipY, QuadBatch.ColourFor(colour, material));
    }

    /// <summary>What a camera drew into a render texture, upright over a screen rectangle; false before any camera has.</summary>
    public bool DrawRenderTexture(Engine.RenderTexture texture, Rect screen, Engine.Color colour)
    {
        if (!targets.TryGetTexture(texture, out var picture)) return false;
        quads.Use(null);
        var (r, g, b, a) = colour.ToBytes();
        float top = Engine.Screen.Height - screen.YMax;
        // Render textures are stored bottom row first: v runs from 1 at the top to 0.
        quads.Quad(picture, new Vector2(screen.X, top), new Vector2(screen.X, top + screen.Height),
            new Vector2(screen.XMax, top + screen.Height), new Vector2(screen.XMax, top), 0, 1, 1, 0, new Raylib_cs.Color(r, g, b, a));
        return true;
    }
}
