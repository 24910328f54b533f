using System.Globalization;

namespace Tidehaven.Desktop;

/// <summary>The command line of the game executable.</summary>
public sealed class Options
{
    public int? Frames { get; private set; }
    public string? Screenshot { get; private set; }
    public bool Headless { get; private set; }
    public bool Bench { get; private set; }
    /// <summary>The one benchmark to run (<c>--bench NAME</c>, <c>--bench-draw NAME</c>); null runs them all.</summary>
    public string? BenchName { get; private set; }
    public string? DataDir { get; private set; }
    public string? Script { get; private set; }
    public string? State { get; private set; }
    public string? Lang { get; private set; }
    public int? Seed { get; private set; }
    /// <summary>The first playable scene (a build-list name), or the diagnostic scene built in code (test-pattern).</summary>
    public string? Scene { get; private set; }
    public bool BenchDraw { get; private set; }
    /// <summary>With <see cref="Headless"/>: the wall clock instead of 1/60 s per frame (soak runs).</summary>
    public bool Realtime { get; private set; }
    /// <summary>The window on the stepped clock: 1/60 s a frame however long a frame takes, with no frame cap (scripted checks).</summary>
    public bool Stepped { get; private set; }
    /// <summary>The content folder whose captions the developers' authoring pass rewrites (<c>--author-captions DIR</c>); the game does not start.</summary>
    public string? AuthorCaptions { get; private set; }
    /// <summary>Only the usage was asked for.</summary>
    public bool Help { get; private set; }

    public const string Usage =
        "usage: Tidehaven.Desktop [--frames N] [--screenshot FILE] [--headless [--realtime]] [--stepped] [--bench [NAME]] [--bench-draw [NAME]]\n" +
        "                         [--data-dir DIR] [--script FILE] [--state FILE] [--lang en|pt] [--seed N]\n" +
        "                         [--scene NAME] [--help]\n" +
        "       Tidehaven.Desktop --author-captions CONTENT_DIR [--lang en|pt]   (developers: rewrite the captions, check the scenes)";

    /// <summary>Parses the arguments; a bad one gives an error text instead of options.</summary>
    public static (Options? options, string? error) Parse(IReadOnlyList<string> args)
    {
        var o = new Options();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string? Next() => i + 1 < args.Count ? args[++i] : null;
            switch (a)
            {
                case "--frames":
                    if (!int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n <= 0)
                        return (null, "--frames needs a positive number");
                    o.Frames = n;
                    break;
                case "--seed":
                    if (!int.TryParse(Next(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed))
                        return (null, "--seed needs a number");
                    o.Seed = seed;
                    break;
                case "--screenshot": o.Screenshot = Next() ?? ""; if (o.Screenshot == "") return (null, "--screenshot needs a file"); break;
                case "--data-dir": o.DataDir = Next() ?? ""; if (o.DataDir == "") return (null, "--data-dir needs a folder"); break;
                case "--script": o.Script = Next() ?? ""; if (o.Script == "") return (null, "--script needs a file"); break;
                case "--state": o.State = Next() ?? ""; if (o.State == "") return (null, "--state needs a file"); break;
                case "--lang":
                    o.Lang = Next();
                    if (o.Lang is not ("en" or "pt")) return (null, "--lang takes en or pt");
                    break;
                case "--scene":
                    o.Scene = Next() ?? "";
                    if (o.Scene == "") return (null, "--scene needs a scene name from the build list, or test-pattern");
                    break;
                case "--bench-draw":
                    o.BenchDraw = true;
                    if (i + 1 < args.Count && !args[i + 1].StartsWith('-')) o.BenchName = args[++i];
                    break;
                case "--author-captions":
                    o.AuthorCaptions = Next() ?? "";
                    if (o.AuthorCaptions == "") return (null, "--author-captions needs the content folder to rewrite");
                    break;
                case "--headless": o.Headless = true; break;
                case "--realtime": o.Realtime = true; break;
                case "--stepped": o.Stepped = true; break;
                case "--bench":
                    o.Bench = true;
                    if (i + 1 < args.Count && !args[i + 1].StartsWith('-')) o.BenchName = args[++i];
                    break;
                case "--help" or "-h": return (new Options { Help = true }, null);
                default: return (null, $"unknown option '{a}'\n{Usage}");
            }
        }
        if (o.Realtime && !o.Headless) return (null, "--realtime goes with --headless (the window runs on the wall clock unless --stepped)");
        if (o.Stepped && (o.Headless || o.BenchDraw)) return (null, "--stepped is for the window (a headless run is stepped already; the drawing benchmark times real frames)");
        // Outputs replace only what is theirs: never a device, a folder or what a link points at.
        if (o.State is not null && OutputPath.Refusal(o.State) is { } state) return (null, $"--state: {state}");
        if (o.Screenshot is not null && OutputPath.Refusal(o.Screenshot) is { } shot) return (null, $"--screenshot: {shot}");
        return (o, null);
    }
}
