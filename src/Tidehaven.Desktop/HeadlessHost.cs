using Tidehaven.Desktop.Scripting;
using Tidehaven.Engine;

namespace Tidehaven.Desktop;

/// <summary>
/// The engine loop with no window, for scripted checks and soak runs on machines without a display. On a stepped
/// clock (the default) every frame is 1/60 s of real and game time, as in the window, so a run with the same seed
/// and script ends the same; with <c>--realtime</c> it runs as fast as it goes on the wall clock.
/// </summary>
public static class HeadlessHost
{
    /// <summary>Frames of a run with neither <c>--frames</c> nor a script.</summary>
    public const int DefaultFrames = 600;

    /// <summary>Where a script that never quits is stopped: an hour of game time.</summary>
    public const int ScriptFrameLimit = 60 * 60 * 60;

    public static int Run(Options options, Runtime runtime, Script? script = null, ManualClock? steppedClock = null)
    {
        var step = new HostStep(runtime, script, steppedClock);
        int limit = options.Frames ?? (script is null ? DefaultFrames : ScriptFrameLimit);
        int done = 0;
        bool failed = false;
        try
        {
            while (true)
            {
                if (done >= limit)
                {
                    if (options.Frames is null && script is not null)
                    {
                        Log.Error($"Headless run stopped at its limit of {limit} frames: the script never quit");
                        failed = true;
                    }
                    break;
                }
                // Without a window nothing takes over from a script that ran out.
                if (script is not null && !step.ScriptPlaying && options.Frames is null)
                {
                    Log.Info("The script ended without quit: the headless run ends with it");
                    break;
                }
                if (!step.Run()) break;
                // Nothing is drawn here: a camera's one-shot picture is let go, what asked for it keeps its state.
                if (runtime.TryGetSystem<RenderRegistry>(out var renders)) renders.ClearPendingRenders();
                done++;
                if (step.Screenshot is { } shot) Log.Warning($"No screenshot without a window: {shot}");
            }
            failed |= step.ScriptFailed;
        }
        finally
        {
            if (options.State is not null && !StateFile.TryWrite(options.State, runtime)) failed = true;
            runtime.Quit();
        }
        Log.Info($"Headless run finished after {done} frames");
        return failed ? 1 : 0;
    }
}
