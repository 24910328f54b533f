using System.Numerics;
using Tidehaven.Engine;

namespace Tidehaven.Desktop.Scripting;

/// <summary>
/// What a script does in one frame: where the pointer is (window pixels, top left origin), whether the button is
/// down, which key is held, text typed and wheel turned, and whether to take a screenshot or quit. A frame with
/// <see cref="UntilScene"/> repeats until that scene is the active one, and a frame with <see cref="Until"/> until one of
/// its conditions holds, at most <see cref="UntilLimit"/> times. A frame with <see cref="Leave"/> moves on by
/// <see cref="LeaveBy"/> frames instead of one when one of those holds (the start of a round of "repeat ... until").
/// An <see cref="Undrawn"/> frame is stepped but not drawn in a stepped window.
/// </summary>
public readonly record struct ScriptFrame(
    int Line,
    Vector2 Pointer,
    bool Button,
    Key HeldKey = Key.None,
    string? Typed = null,
    float Scroll = 0,
    string? Screenshot = null,
    bool Quit = false,
    string? UntilScene = null,
    int UntilLimit = 0,
    ScriptCondition[]? Until = null,
    ScriptCondition[]? Leave = null,
    int LeaveBy = 0,
    bool Undrawn = false);
