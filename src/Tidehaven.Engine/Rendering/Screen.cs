namespace Tidehaven.Engine;

/// <summary>
/// The window's drawable size in pixels, kept up to date by the host. Screen points have their origin at the
/// bottom left, x to the right and y up, like the world seen from the map camera.
/// </summary>
public static class Screen
{
    public const int ReferenceWidth = 1280;
    public const int ReferenceHeight = 720;

    public static int Width { get; set; } = ReferenceWidth;
    public static int Height { get; set; } = ReferenceHeight;
    /// <summary>The screen's dots per inch; 96 while the host cannot tell.</summary>
    public static float Dpi { get; set; } = 96f;
    public static float Aspect => Height == 0 ? 1f : (float)Width / Height;
}
