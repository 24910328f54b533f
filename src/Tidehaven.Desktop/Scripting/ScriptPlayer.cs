/*
 * Feeds a script into the engine's input, one Feed call per frame, with `next` as the index of the
 * frame to play. Feed first decides whether `next` stays, steps or jumps, then sends that frame's
 * pointer, key, text and wheel whichever way it went. A waiting frame therefore sends its input
 * again on each repeat, and once more when its condition holds.
 */
using Tidehaven.Engine;
using Tidehaven.Desktop.Platform;

namespace Tidehaven.Desktop.Scripting;

/// <summary>Plays a script one frame at a time into the engine's input, in place of the mouse and keyboard.</summary>
public sealed class ScriptPlayer
{
    readonly Script script;
    int next;
    /// <summary>
    /// Counts the repeats of the frame at `next` and returns to zero when the script moves on. With
    /// a limit of 3, three unmet calls pass and the fourth throws.
    /// </summary>
    int repeats;
    Key held = Key.None;

    public ScriptPlayer(Script script) => this.script = script;

    public bool Finished => next >= script.Frames.Count;

    /// <summary>Feeds the next frame's input; false once the script has run out.</summary>
    public bool Feed(out ScriptFrame frame)
    {
        if (Finished) { frame = default; return false; }
        frame = script.Frames[next];
        if (frame.UntilScene is { } scene && Runtime.HasCurrent && Runtime.Current.ActiveScene.Name != scene)
        {
            if (++repeats > frame.UntilLimit)
                throw new ScriptException($"line {frame.Line}: the scene '{scene}' did not come within {frame.UntilLimit} frames");
        }
        else if (frame.Until is { } tests && Runtime.HasCurrent && !AnyHolds(tests, Runtime.Current))
        {
            if (++repeats > frame.UntilLimit)
                throw new ScriptException($"line {frame.Line}: '{string.Join(" or ", tests.Select(t => t.ToString()))}' did not come true within {frame.UntilLimit} frames");
        }
        else
        {
            // LeaveBy counts from this frame's own index and may land past the end, which is why
            // Finished tests with >=.
            next += frame.Leave is { } leave && Runtime.HasCurrent && AnyHolds(leave, Runtime.Current) ? frame.LeaveBy : 1;
            repeats = 0;
        }
        Input.SetPointer(DesktopInput.ToScreen(frame.Pointer), frame.Button);
        // Only changes are sent: a key held over two frames and then dropped gives one press and
        // one release. The old key goes up before the new one goes down.
        if (held != frame.HeldKey)
        {
            if (held != Key.None) Input.SetKey(held, false);
            if (frame.HeldKey != Key.None) Input.SetKey(frame.HeldKey, true);
            held = frame.HeldKey;
        }
        if (frame.Typed is not null) foreach (char c in frame.Typed) Input.AddTyped(c);
        if (frame.Scroll != 0) Input.AddScroll(frame.Scroll);
        return true;
    }

    static bool AnyHolds(ScriptCondition[] tests, Runtime runtime)
    {
        foreach (var test in tests)
            if (test.Holds(runtime)) return true;
        return false;
    }
}
