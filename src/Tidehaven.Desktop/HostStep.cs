using Tidehaven.Desktop.Scripting;
using Tidehaven.Engine;

namespace Tidehaven.Desktop;

/// <summary>
/// One frame of the engine as both hosts run it: the script's frame (or the live input), a quit request, the input
/// edges, the tick. With a stepped clock every step is exactly one frame of real and game time, so a scripted run
/// plays the same whatever the machine's speed.
/// </summary>
public sealed class HostStep
{
    /// <summary>Real seconds a stepped clock moves per frame: the window's 60 frames per second.</summary>
    public const double FrameSeconds = 1.0 / 60.0;

    readonly Runtime runtime;
    readonly ScriptPlayer? script;
    readonly ManualClock? steppedClock;

    /// <param name="steppedClock">The runtime's clock when the host steps it itself; null when it runs on real time.</param>
    public HostStep(Runtime runtime, Script? script, ManualClock? steppedClock = null)
    {
        this.runtime = runtime;
        this.script = script is null ? null : new ScriptPlayer(script);
        this.steppedClock = steppedClock;
    }

    /// <summary>True once a script line failed at run time (a scene that did not come); the run then fails.</summary>
    public bool ScriptFailed { get; private set; }

    /// <summary>Whether a script plays and still has frames to feed.</summary>
    public bool ScriptPlaying => script is { Finished: false };

    /// <summary>The screenshot the script's frame of the last step asks for, if any.</summary>
    public string? Screenshot { get; private set; }

    /// <summary>
    /// False when the last step was a script's skipped frame on the stepped clock: nobody sees it and the clock does
    /// not wait for it, so the window need not draw it.
    /// </summary>
    public bool Drawn { get; private set; } = true;

    /// <summary>
    /// Runs one frame; <paramref name="feedLiveInput"/> sets the input when no script frame does. False, with the
    /// quit requested, when the run ends instead: the script's <c>quit</c> or a script that stopped.
    /// </summary>
    public bool Run(Action? feedLiveInput = null)
    {
        Screenshot = null;
        Drawn = true;
        ScriptFrame step = default;
        bool scripted;
        try { scripted = script is not null && script.Feed(out step); }
        catch (ScriptException ex)
        {
            Log.Error($"Script stopped: {ex.Message}");
            ScriptFailed = true;
            runtime.RequestQuit();
            return false;
        }
        if (scripted && step.Quit) { runtime.RequestQuit(); return false; }
        if (!scripted) feedLiveInput?.Invoke();
        Input.Advance();
        steppedClock?.Advance(FrameSeconds);
        runtime.Tick();
        if (scripted)
        {
            Screenshot = step.Screenshot;
            Drawn = !(step.Undrawn && steppedClock is not null);
        }
        return true;
    }
}
