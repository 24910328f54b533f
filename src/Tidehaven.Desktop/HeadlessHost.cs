using Tidehaven.Engine;

namespace Tidehaven.Desktop;

/// <summary>The engine loop with no window, as fast as it goes: soak runs and scripted checks on machines without a display.</summary>
public static class HeadlessHost
{
    public static int Run(Options options, Runtime runtime)
    {
        int frames = options.Frames ?? 600;
        for (int i = 0; i < frames; i++)
        {
            Input.Advance();
            runtime.Tick();
        }
        runtime.Quit();
        Log.Info($"Headless run finished after {frames} frames");
        return 0;
    }
}
