using Tidehaven.Engine;

namespace Tidehaven.Desktop.Diagnostics;

/// <summary>Test pattern: counts what the host says about whether a camera drew this object's renderer.</summary>
public sealed class VisibilityProbe : Component, IReportState
{
    int shown, hidden;

    protected override void OnBecameVisible() => shown++;
    protected override void OnBecameInvisible() => hidden++;

    public void Report(IDictionary<string, object?> values)
    {
        values["visible"] = GetComponent<Renderer>()?.IsVisible ?? false;
        values["becameVisible"] = shown;
        values["becameInvisible"] = hidden;
    }
}
