/*
 * Holds drawing counts as a value with field-by-field arithmetic. Subtracting an earlier snapshot
 * of running counters from a later one leaves what was drawn in between, which is how FramePainter
 * gets its canvas figures.
 */
namespace Tidehaven.Desktop.Rendering;

/// <summary>What one pass of the painter handed the driver.</summary>
public readonly record struct PassFigures(int Quads, int DrawCalls, int TextureSwitches, int TargetPasses, int StateChanges)
{
    public static PassFigures operator -(PassFigures a, PassFigures b) =>
        new(a.Quads - b.Quads, a.DrawCalls - b.DrawCalls, a.TextureSwitches - b.TextureSwitches, a.TargetPasses - b.TargetPasses, a.StateChanges - b.StateChanges);

    public static PassFigures operator +(PassFigures a, PassFigures b) =>
        new(a.Quads + b.Quads, a.DrawCalls + b.DrawCalls, a.TextureSwitches + b.TextureSwitches, a.TargetPasses + b.TargetPasses, a.StateChanges + b.StateChanges);
}
