using System.Numerics;
using Raylib_cs;
using Tidehaven.Engine;

namespace Tidehaven.Desktop.Platform;

/// <summary>
/// Feeds the engine's <see cref="Input"/> from the window, once per frame before the tick. The left button is the
/// single touch; the wheel scrolls; dragging with the right button held up or down scrolls too (the stand-in for a
/// two-finger pinch or scroll), one wheel notch per <see cref="PixelsPerScrollStep"/> pixels.
/// </summary>
public static class DesktopInput
{
    public const float PixelsPerScrollStep = 40f;

    /// <summary>A window point (top left origin, pixels) as an engine screen point (bottom left origin).</summary>
    public static Vector2 ToScreen(Vector2 window) => new(window.X, Engine.Screen.Height - window.Y);

    public static void FeedFromWindow()
    {
        var mouse = Raylib.GetMousePosition();
        bool right = Raylib.IsMouseButtonDown(MouseButton.Right);
        Input.SetPointer(ToScreen(mouse), Raylib.IsMouseButtonDown(MouseButton.Left), right);
        Input.AddScroll(Raylib.GetMouseWheelMove());
        if (right)
        {
            // Dragging up scrolls up, like the wheel turned away from the player.
            float dy = Raylib.GetMouseDelta().Y;
            if (dy != 0) Input.AddScroll(-dy / PixelsPerScrollStep);
        }

        foreach (var (key, code) in KeyMap.Pairs) Input.SetKey(key, Raylib.IsKeyDown(code));

        for (int cp = Raylib.GetCharPressed(); cp != 0; cp = Raylib.GetCharPressed())
        {
            if (cp < 0x20 || cp > 0x10FFFF || (cp >= 0xD800 && cp <= 0xDFFF)) continue;
            foreach (char c in char.ConvertFromUtf32(cp)) Input.AddTyped(c);
        }
    }
}
