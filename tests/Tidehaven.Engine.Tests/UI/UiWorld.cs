using System.Numerics;
using Tidehaven.Engine;

namespace Tidehaven.Engine.Tests.UI;

/// <summary>A test world for UI: drives the pointer and keys frame by frame and puts the screen back afterwards.</summary>
public sealed class UiWorld : IDisposable
{
    public TestWorld World { get; } = new();

    public UiWorld(int width = Screen.ReferenceWidth, int height = Screen.ReferenceHeight)
    {
        Screen.Width = width;
        Screen.Height = height;
        TextMetrics.Reset();
    }

    bool held;
    Vector2 at;

    /// <summary>A frame with the pointer and keys as they are (edges and the wheel spent).</summary>
    public void Frame() => Move(at);

    /// <summary>Moves the pointer (button as it is) and runs a frame.</summary>
    public void Move(Vector2 to)
    {
        at = to;
        Input.SetPointer(at, held);
        Input.Advance();
        World.Frame();
    }

    public void Down(Vector2 p) { held = true; Move(p); }
    public void Up(Vector2 p) { held = false; Move(p); }
    public void Click(Vector2 p) { Down(p); Up(p); }

    /// <summary>Presses at one point, moves to another in steps, releases there.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 4)
    {
        Down(from);
        for (int i = 1; i <= steps; i++) Move(Vector2.Lerp(from, to, i / (float)steps));
        Up(to);
    }

    public void Wheel(Vector2 p, float notches)
    {
        Input.AddScroll(notches);
        Move(p);
    }

    public void Type(string text)
    {
        foreach (char c in text) Input.AddTyped(c);
        Move(at);
    }

    public void Press(Key key)
    {
        Input.SetKey(key, true);
        Move(at);
        Input.SetKey(key, false);
        Move(at);
    }

    public void Dispose()
    {
        World.Dispose();
        Screen.Width = Screen.ReferenceWidth;
        Screen.Height = Screen.ReferenceHeight;
        TextMetrics.Reset();
    }
}

/// <summary>Writes the pointer events it receives to a journal.</summary>
public class PointerProbe : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler,
    IEndDragHandler, IScrollHandler, IPointerEnterHandler, IPointerExitHandler
{
    public string label = "p";
    public List<string>? journal;
    public Vector2 dragTotal;

    void Note(string what) => journal?.Add($"{label}.{what}");

    public void OnPointerDown(PointerEventData d) => Note("down");
    public void OnPointerUp(PointerEventData d) => Note("up");
    public void OnPointerClick(PointerEventData d) => Note("click");
    public void OnBeginDrag(PointerEventData d) => Note("begin");
    public void OnDrag(PointerEventData d) { dragTotal += d.Delta; Note("drag"); }
    public void OnEndDrag(PointerEventData d) => Note("end");
    public void OnScroll(PointerEventData d) => Note($"scroll{d.ScrollDelta.Y}");
    public void OnPointerEnter(PointerEventData d) => Note("enter");
    public void OnPointerExit(PointerEventData d) => Note("exit");
}

/// <summary>Only hears clicks.</summary>
public class ClickProbe : Component, IPointerClickHandler
{
    public List<string>? journal;
    public string label = "c";
    public void OnPointerClick(PointerEventData d) => journal?.Add($"{label}.click");
}
