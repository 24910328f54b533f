using Tidehaven.Desktop;
using Tidehaven.Desktop.Diagnostics;
using Tidehaven.Desktop.Scripting;
using Tidehaven.Engine;

var (options, error) = Options.Parse(args);
if (options is null)
{
    Console.Error.WriteLine(error);
    return 2;
}
if (options.Help)
{
    Console.Out.WriteLine(Options.Usage);
    return 0;
}
// A developers' command over the content's files; no game starts.
if (options.AuthorCaptions is { } contentDir) return Tidehaven.Game.Authoring.AuthoringCommand.Run(contentDir, options.Lang ?? "en", Console.Out);
GameStart.ApplyPlatformOptions(options);

if (options.Bench) return Bench.Run(Console.Out, options);

Script? script = null;
if (options.Script is not null)
{
    try { script = Script.Load(options.Script); }
    catch (ScriptException ex)
    {
        Console.Error.WriteLine($"error: {ex.Message}");
        return 2;
    }
}

if (options.Seed is int seed) Rand.InitState(seed);

if (options.Headless)
{
    // Stepped unless asked otherwise: the same seed and script then give the same run on any machine.
    var steppedClock = options.Realtime ? null : new ManualClock();
    using var headless = new Runtime(steppedClock);
    UiDemoPanel.Install();
    if (options.Scene == TestPatternScene.Name || options.BenchDraw)
        Log.Warning("--scene test-pattern and --bench-draw need the window; ignored with --headless");
    else if (!GameStart.Boot(options)) return 1;
    return HeadlessHost.Run(options, headless, script, steppedClock);
}
// --stepped: the headless clock in the window, so a scripted check plays the same frames however loaded the machine.
var windowClock = options.Stepped ? new ManualClock() : null;
using var runtime = new Runtime(windowClock);
UiDemoPanel.Install();
// The content is read while the window opens; the drawing benchmark boots the game itself, after its own scenes.
if (options.Scene != TestPatternScene.Name && (!options.BenchDraw || options.BenchName == "boot")) GameStart.BeginOpen();
return new WindowHost(options, runtime, script, windowClock).Run();
