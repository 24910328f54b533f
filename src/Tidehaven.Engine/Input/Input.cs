using System.Numerics;

namespace Tidehaven.Engine;

/// <summary>Keys the game and its test switches read. The host maps its own key codes onto these.</summary>
public enum Key
{
    None,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    Space, Enter, Escape, Backspace, Tab, Delete, Home, End,
    Left, Right, Up, Down,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
}

/// <summary>
/// What the player's hands are doing this frame, fed by the host before each tick. The mouse stands in for the
/// single touch: the pointer "touches" while the primary button is held. Positions are screen pixels from the
/// bottom left.
/// </summary>
public static class Input
{
    static readonly HashSet<Key> held = new(), pressed = new(), released = new();
    static readonly HashSet<Key> nextHeld = new();
    static readonly List<char> typed = new();
    static readonly List<char> nextTyped = new();
    static bool nextButton, nextSecondary;
    static Vector2 nextPointer;
    static float nextWheel;

    public static Vector2 PointerPosition { get; private set; }
    public static Vector2 PointerDelta { get; private set; }
    /// <summary>Primary button (the touch) is held.</summary>
    public static bool PointerHeld { get; private set; }
    public static bool PointerPressed { get; private set; }
    public static bool PointerReleased { get; private set; }
    public static bool SecondaryHeld { get; private set; }
    public static float ScrollDelta { get; private set; }
    /// <summary>1 while the pointer is down, as a touch screen would count it.</summary>
    public static int TouchCount => PointerHeld ? 1 : 0;
    public static bool AnyKeyPressed => pressed.Count > 0 || PointerPressed;
    /// <summary>Any key or mouse button is down now.</summary>
    public static bool AnyKeyHeld => held.Count > 0 || PointerHeld || SecondaryHeld;
    /// <summary>Characters typed this frame, for text fields.</summary>
    public static IReadOnlyList<char> TypedCharacters => typed;

    public static bool GetKey(Key k) => held.Contains(k);
    public static bool GetKeyDown(Key k) => pressed.Contains(k);
    public static bool GetKeyUp(Key k) => released.Contains(k);

    // --- host side: set what is true now; Advance turns it into this frame's edges -----------------------------

    public static void SetPointer(Vector2 position, bool primaryHeld, bool secondaryHeld = false)
    {
        nextPointer = position;
        nextButton = primaryHeld;
        nextSecondary = secondaryHeld;
    }

    public static void SetKey(Key k, bool down)
    {
        if (down) nextHeld.Add(k); else nextHeld.Remove(k);
    }

    public static void AddScroll(float delta) => nextWheel += delta;
    public static void AddTyped(char c) => nextTyped.Add(c);

    /// <summary>Called by the host once per frame, before the tick.</summary>
    public static void Advance()
    {
        PointerDelta = nextPointer - PointerPosition;
        PointerPosition = nextPointer;
        PointerPressed = nextButton && !PointerHeld;
        PointerReleased = !nextButton && PointerHeld;
        PointerHeld = nextButton;
        SecondaryHeld = nextSecondary;
        ScrollDelta = nextWheel;
        nextWheel = 0;

        pressed.Clear();
        released.Clear();
        foreach (var k in nextHeld) if (!held.Contains(k)) pressed.Add(k);
        foreach (var k in held) if (!nextHeld.Contains(k)) released.Add(k);
        held.Clear();
        held.UnionWith(nextHeld);

        typed.Clear();
        typed.AddRange(nextTyped);
        nextTyped.Clear();
    }

    /// <summary>Forgets everything: a new run or a test.</summary>
    public static void Reset()
    {
        held.Clear(); pressed.Clear(); released.Clear(); nextHeld.Clear();
        typed.Clear(); nextTyped.Clear();
        nextButton = nextSecondary = false;
        nextPointer = Vector2.Zero;
        nextWheel = 0;
        PointerPosition = PointerDelta = Vector2.Zero;
        PointerHeld = PointerPressed = PointerReleased = SecondaryHeld = false;
        ScrollDelta = 0;
    }
}
