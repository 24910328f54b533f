/*
 * Turns component callbacks into lines of text, so that a test can check their order by comparing
 * one list. Each override passes a word to Note, which adds it behind the label, as in "r.create";
 * recorders given the same list interleave there.
 */
using Tidehaven.Engine;

namespace Tidehaven.Engine.Tests.Support;

/// <summary>Writes each callback it receives to a shared journal, prefixed with its label.</summary>
public class Recorder : Component
{
    public string label = "r";
    /// <summary>
    /// Callbacks that arrive while this is null are dropped, not kept for later.
    /// </summary>
    public List<string>? journal;

    void Note(string what) => journal?.Add($"{label}.{what}");

    protected override void OnCreate() => Note("create");
    protected override void OnEnable() => Note("enable");
    protected override void OnStart() => Note("start");
    protected override void OnUpdate() => Note("update");
    protected override void OnFixedUpdate() => Note("fixed");
    protected override void OnLateUpdate() => Note("late");
    protected override void OnDisable() => Note("disable");
    protected override void OnDestroy() => Note("destroy");
    protected override void OnFocus(bool hasFocus) => Note(hasFocus ? "focus" : "blur");
    protected override void OnQuit() => Note("quit");
}
