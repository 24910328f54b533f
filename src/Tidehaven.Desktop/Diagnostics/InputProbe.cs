using Tidehaven.Engine;

namespace Tidehaven.Desktop.Diagnostics;

/// <summary>
/// Test pattern: Space switches <see cref="target"/> on and off and repaints <see cref="repaint"/> blue (its
/// texture must follow); typed text and scrolling are kept for the state file.
/// </summary>
public sealed class InputProbe : Component, IReportState
{
    public SceneObject? target;
    public ImageData? repaint;
    int toggles;
    float scrolled;
    readonly System.Text.StringBuilder typed = new();

    public string Typed => typed.ToString();

    protected override void OnUpdate()
    {
        if (Input.GetKeyDown(Key.Space) && target.Exists())
        {
            target!.SetActive(!target.ActiveSelf);
            toggles++;
            if (repaint is not null)
            {
                for (int y = 0; y < repaint.Height; y++) for (int x = 0; x < repaint.Width; x++) repaint.SetPixel(x, y, Color.Blue);
                repaint.MarkChanged();
            }
        }
        foreach (char c in Input.TypedCharacters) typed.Append(c);
        scrolled += Input.ScrollDelta;
    }

    public void Report(IDictionary<string, object?> values)
    {
        values["toggles"] = toggles;
        values["typed"] = Typed;
        values["scrolled"] = scrolled;
    }
}
