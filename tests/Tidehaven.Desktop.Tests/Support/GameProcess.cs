using System.Diagnostics;

namespace Tidehaven.Desktop.Tests.Support;

/// <summary>Starts the real game executable, each window run on a virtual display of its own when the machine has Xvfb.</summary>
public static class GameProcess
{
    /// <summary>
    /// Threads of the software renderer for a game. Its default, one a core, spends more on handing work out than
    /// games side by side gain from it: one each gives the most frames for the machine's time.
    /// </summary>
    const int RasterThreads = 1;

    /// <summary>For a run that the whole test run waits on (the main road): its frames come sooner for more CPU.</summary>
    const int LeadRasterThreads = 6;

    /// <summary>
    /// How long a run may take before it counts as hung: runs on the stepped clock play the same frames however
    /// loaded the machine, only slower, so this is far beyond any run's time.
    /// </summary>
    public static readonly TimeSpan HangGuard = TimeSpan.FromMinutes(10);

    public static string? WhyNoDisplay()
    {
        if (VirtualDisplay.Server is not null) return null;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        return "no display and no Xvfb on this machine: the window tests are skipped";
    }

    public static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);

    static readonly string? Nice = OperatingSystem.IsWindows() ? null : FindOnPath("nice");

    public static string GameDll
    {
        get
        {
            var dll = Path.Combine(AppContext.BaseDirectory, "Tidehaven.Desktop.dll");
            if (!File.Exists(dll)) throw new FileNotFoundException("the game was not built next to the tests", dll);
            return dll;
        }
    }

    /// <summary>
    /// The game's command line and environment: on <paramref name="screen"/>, or with <paramref name="display"/> on this
    /// process's display, else with no display at all. A run that <paramref name="leads"/> gets more renderer threads
    /// and the normal priority; the others run at a lower one, so that on a busy machine its frames (and the other test
    /// assemblies) come first while the rest fills the gaps.
    /// </summary>
    static ProcessStartInfo StartInfo(IEnumerable<string> gameArgs, IReadOnlyDictionary<string, string>? environment, bool display,
        VirtualDisplay? screen = null, bool leads = false)
    {
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = AppContext.BaseDirectory };
        if (!leads && Nice is { } nice)
        {
            psi.FileName = nice;
            foreach (var a in new[] { "-n", "5", "dotnet" }) psi.ArgumentList.Add(a);
        }
        else psi.FileName = "dotnet";
        psi.ArgumentList.Add(GameDll);
        foreach (var a in gameArgs) psi.ArgumentList.Add(a);
        if (screen is not null)
        {
            psi.Environment["DISPLAY"] = screen.Name;
            psi.Environment["XAUTHORITY"] = VirtualDisplay.AuthFile;
        }
        else if (!display) psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        psi.Environment.TryAdd("LP_NUM_THREADS", (leads ? LeadRasterThreads : RasterThreads).ToString(System.Globalization.CultureInfo.InvariantCulture));
        // After the display is taken away, so a test can name a display of its own.
        if (environment is not null) foreach (var (k, v) in environment) psi.Environment[k] = v;
        return psi;
    }

    /// <summary>
    /// The kill-and-restart fixture: runs the game (no display) and kills it, process tree and all, <paramref name="after"/>
    /// once a line of its standard output passes <paramref name="killWhen"/>, as a crash or a pulled plug would end it.
    /// True when the kill landed; false when the game ended first (its exit code must then be 0).
    /// </summary>
    public static bool RunUntilKilled(IEnumerable<string> gameArgs, Func<string, bool> killWhen, TimeSpan after, TimeSpan timeout)
    {
        var psi = StartInfo(gameArgs, null, display: false);
        using var p = Process.Start(psi)!;
        using var seen = new ManualResetEventSlim();
        var errors = p.StandardError.ReadToEndAsync();
        var reader = Task.Run(() =>
        {
            while (p.StandardOutput.ReadLine() is { } line)
                if (killWhen(line)) seen.Set();
        });
        var deadline = DateTime.UtcNow + timeout;
        bool matched = false;
        while (!(matched = seen.Wait(20)) && !p.HasExited && DateTime.UtcNow < deadline) { }
        if (matched) Thread.Sleep(after);
        bool killed = !p.HasExited;
        if (killed) p.Kill(entireProcessTree: true);
        if (!p.WaitForExit(timeout)) throw new TimeoutException("the game did not end after its kill");
        reader.Wait(timeout);
        if (!killed && p.ExitCode != 0) throw new InvalidOperationException($"the game ended with exit {p.ExitCode} before its kill: {errors.Result}");
        return killed;
    }

    public sealed record Result(int ExitCode, string Output, string Errors);

    /// <summary>
    /// Runs the game with these arguments and waits for it to end (killing it after the timeout). With
    /// <paramref name="display"/> it gets a virtual display of its own (or, without Xvfb, this process's display);
    /// without, no display at all, as on a machine without one. A run that <paramref name="leads"/> is one the whole
    /// test run waits on (see <see cref="StartInfo"/>).
    /// </summary>
    public static Result Run(IEnumerable<string> gameArgs, TimeSpan timeout, IReadOnlyDictionary<string, string>? environment = null, bool display = true,
        bool leads = false)
    {
        var args = gameArgs.ToList();
        if (!display || VirtualDisplay.Server is null) return RunOn(null, args, timeout, environment, display, leads);
        // A fresh virtual display that refuses its client under a heavy load is the machine's fault, not the game's:
        // the game stops before its window opens, so a second display plays the same run.
        for (int attempt = 1; ; attempt++)
        {
            using var screen = VirtualDisplay.Start();
            var result = RunOn(screen, args, timeout, environment, display, leads);
            if (attempt == 2 || result.ExitCode == 0 || !(result.Output + result.Errors).Contains("Failed to open display", StringComparison.Ordinal)) return result;
        }
    }

    static Result RunOn(VirtualDisplay? screen, IEnumerable<string> gameArgs, TimeSpan timeout, IReadOnlyDictionary<string, string>? environment,
        bool display, bool leads)
    {
        var psi = StartInfo(gameArgs, environment, display, screen, leads);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            throw new TimeoutException($"the game did not end within {timeout}: {stdout.Result}{stderr.Result}");
        }
        p.WaitForExit(); // the output to its end
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }
}

/// <summary>A played script's folder (its screenshots land there), state file and process result; disposing it removes the folder.</summary>
public sealed record ScriptedRun(TempFolder Dir, string State, GameProcess.Result Run) : IDisposable
{
    public string File(string name) => Path.Combine(Dir.FullName, name);

    public void Dispose() => Dir.Dispose();

    /// <summary>Plays another script on the same data folder, as the next start of the game would.</summary>
    public ScriptedRun Next(string name, string script, params string[] args) => Play(Dir, name, script, args);

    /// <summary>
    /// Writes the script into a fresh folder and plays it in the real game with a state file and that folder as the
    /// data folder, plus <paramref name="args"/>; fails the test unless the game ends with exit code 0. A window run
    /// is on the stepped clock, so it plays the same frames however busy the machine is.
    /// </summary>
    public static ScriptedRun Play(string script, params string[] args) => Play(script, null, args);

    /// <summary>
    /// As <see cref="Play(string, string[])"/>, with the data folder first given saved progress by <paramref name="seed"/>.
    /// The folder has the privacy notice seen, as after a first run; <see cref="PlayNew"/> starts from an empty one.
    /// </summary>
    public static ScriptedRun Play(string script, Action<string>? seed, params string[] args)
    {
        var dir = new TempFolder("tidehaven-script");
        try
        {
            SavedProgress.NoticeSeen(dir.FullName);
            seed?.Invoke(dir.FullName);
            return Play(dir, "session", script, args);
        }
        catch
        {
            dir.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Plays <paramref name="script"/> in <paramref name="earlier"/>'s folder, as the same player starting the game
    /// again on what the earlier run saved; returns the new state file.
    /// </summary>
    public static string PlayAgain(ScriptedRun earlier, string script, params string[] args) => Play(earlier.Dir, "again", script, args).State;

    /// <summary>As <see cref="Play(string, string[])"/> on an empty data folder, which the privacy notice greets.</summary>
    public static ScriptedRun PlayNew(string script, params string[] args)
    {
        var dir = new TempFolder("tidehaven-script");
        try
        {
            return Play(dir, "session", script, args);
        }
        catch
        {
            dir.Dispose();
            throw;
        }
    }

    static ScriptedRun Play(TempFolder dir, string name, string script, string[] args)
    {
        var scriptFile = Path.Combine(dir.FullName, $"{name}.txt");
        var state = Path.Combine(dir.FullName, $"{name}.json");
        System.IO.File.WriteAllText(scriptFile, script);
        // A headless run needs no display; one without a window must not find one either.
        bool headless = args.Contains("--headless");
        var run = GameProcess.Run(args.Concat(headless ? [] : ["--stepped"]).Concat(["--script", scriptFile, "--state", state, "--data-dir", dir.FullName]),
            GameProcess.HangGuard, display: !headless);
        Assert.True(run.ExitCode == 0, $"{name}: exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
        return new ScriptedRun(dir, state, run);
    }
}

/// <summary>A test that needs a window: skipped, with the reason, on a machine that cannot show one.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (GameProcess.WhyNoDisplay() is { } why) Skip = why;
    }
}
