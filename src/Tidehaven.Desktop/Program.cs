using Tidehaven.Desktop;
using Tidehaven.Engine;

var (options, error) = Options.Parse(args);
if (options is null)
{
    Console.Error.WriteLine(error);
    return error == Options.Usage ? 0 : 2;
}

if (options.Bench) return Bench.Run(Console.Out);

if (options.Seed is int seed) Rand.InitState(seed);

using var runtime = new Runtime();
if (options.Headless) return HeadlessHost.Run(options, runtime);
return new WindowHost(options, runtime).Run();
