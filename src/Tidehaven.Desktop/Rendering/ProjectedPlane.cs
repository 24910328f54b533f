using System.Numerics;

namespace Tidehaven.Desktop.Rendering;

/// <summary>
/// An object's local x-y plane as it lands on the window: local (x, y) → origin + x·axisX + y·axisY, in window
/// pixels from the top left. Orthographic cameras make this exact, so a renderer projects three points once and
/// then places any number of vertices cheaply.
/// </summary>
public readonly record struct ProjectedPlane(Vector2 Origin, Vector2 AxisX, Vector2 AxisY)
{
    public Vector2 At(float x, float y) => Origin + x * AxisX + y * AxisY;

    /// <summary>The same plane mirrored inside the local span [x0, x1] (x → x0 + x1 − x).</summary>
    public ProjectedPlane MirrorX(float x0, float x1) => new(Origin + (x0 + x1) * AxisX, -AxisX, AxisY);

    public ProjectedPlane MirrorY(float y0, float y1) => new(Origin + (y0 + y1) * AxisY, AxisX, -AxisY);
}
