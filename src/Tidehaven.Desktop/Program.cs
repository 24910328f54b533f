using Tidehaven.Desktop;
using Tidehaven.Desktop.Scripting;
using Tidehaven.Engine;

var (options, error) = Options.Parse(args);
if (options is null)
{
    Console.Error.WriteLine(error);
    return error == Options.Usage ? 0 : 2;
}
Options.Current = options;
GameStart.ApplyPlatformOptions(options);

if (options.Bench) return Bench.Run(Console.Out);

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

using var runtime = new Runtime();
Tidehaven.Desktop.Diagnostics.UiDemoPanel.Install();
if (options.Headless)
{
    if (options.Scene == Tidehaven.Desktop.Diagnostics.TestPatternScene.Name || options.BenchDraw)
        Log.Warning("--scene test-pattern and --bench-draw need the window; ignored with --headless");
    else if (!GameStart.Boot(options)) return 1;
    return HeadlessHost.Run(options, runtime, script);
}
return new WindowHost(options, runtime, script).Run();
