using Tidehaven.Desktop.Scripting;
using Tidehaven.Engine;

namespace Tidehaven.Desktop;

/// <summary>The engine loop with no window, as fast as it goes: soak runs and scripted checks on machines without a display.</summary>
public static class HeadlessHost
{
    public static int Run(Options options, Runtime runtime, Script? script = null)
    {
        int frames = options.Frames ?? 600;
        var player = script is null ? null : new ScriptPlayer(script);
        int done = 0;
        bool stateFailed = false;
        try
        {
            for (; done < frames; done++)
            {
                ScriptFrame step = default;
                bool scripted;
                try { scripted = player is not null && player.Feed(out step); }
                catch (ScriptException ex)
                {
                    Log.Error($"Script stopped: {ex.Message}");
                    stateFailed = true;
                    break;
                }
                if (scripted)
                {
                    if (step.Quit) { runtime.RequestQuit(); break; }
                    if (step.Screenshot is not null) Log.Warning($"No screenshot without a window (script line {step.Line})");
                }
                Input.Advance();
                runtime.Tick();
            }
        }
        finally
        {
            if (options.State is not null && !StateFile.TryWrite(options.State, runtime)) stateFailed = true;
            runtime.Quit();
        }
        Log.Info($"Headless run finished after {done} frames");
        return stateFailed ? 1 : 0;
    }
}
