using System.Diagnostics;

namespace Tidehaven.Desktop.Tests.Support;

/// <summary>Starts the real game executable, under a virtual display when the machine has no display of its own.</summary>
public static class GameProcess
{
    public static string? WhyNoDisplay()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        if (FindOnPath("xvfb-run") is not null) return null;
        return "no display and no xvfb-run on this machine: the window tests are skipped";
    }

    static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);

    public static string GameDll
    {
        get
        {
            var dll = Path.Combine(AppContext.BaseDirectory, "Tidehaven.Desktop.dll");
            if (!File.Exists(dll)) throw new FileNotFoundException("the game was not built next to the tests", dll);
            return dll;
        }
    }

    static ProcessStartInfo StartInfo(IEnumerable<string> gameArgs, IReadOnlyDictionary<string, string>? environment, bool display)
    {
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = AppContext.BaseDirectory };
        if (!display)
        {
            psi.Environment.Remove("DISPLAY");
            psi.Environment.Remove("WAYLAND_DISPLAY");
        }
        // After the display is taken away, so a test can name a display of its own.
        if (environment is not null) foreach (var (k, v) in environment) psi.Environment[k] = v;
        bool needXvfb = display && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        if (needXvfb)
        {
            psi.FileName = FindOnPath("xvfb-run")!;
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet" }) psi.ArgumentList.Add(a);
        }
        else psi.FileName = "dotnet";
        psi.ArgumentList.Add(GameDll);
        foreach (var a in gameArgs) psi.ArgumentList.Add(a);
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
    /// Runs the game with these arguments and waits for it to end (killing it after the timeout). Without
    /// <paramref name="display"/> it runs with no display at all, as on a machine without one.
    /// </summary>
    public static Result Run(IEnumerable<string> gameArgs, TimeSpan timeout, IReadOnlyDictionary<string, string>? environment = null, bool display = true)
    {
        var psi = StartInfo(gameArgs, environment, display);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not end within {timeout}: {stdout.Result}{stderr.Result}");
        }
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }
}

/// <summary>A played script's folder (its screenshots land there), state file and process result; disposing it removes the folder.</summary>
public sealed record ScriptedRun(TempFolder Dir, string State, GameProcess.Result Run) : IDisposable
{
    public string File(string name) => Path.Combine(Dir.FullName, name);

    public void Dispose() => Dir.Dispose();

    /// <summary>
    /// Writes the script into a fresh folder and plays it in the real game with a state file and that folder as the
    /// data folder, plus <paramref name="args"/>; fails the test unless the game ends with exit code 0.
    /// </summary>
    public static ScriptedRun Play(string script, params string[] args) => Play(script, null, args);

    /// <summary>As <see cref="Play(string, string[])"/>, with the data folder first given saved progress by <paramref name="seed"/>.</summary>
    public static ScriptedRun Play(string script, Action<string>? seed, params string[] args)
    {
        var dir = new TempFolder("tidehaven-script");
        seed?.Invoke(dir.FullName);
        var scriptFile = Path.Combine(dir.FullName, "session.txt");
        var state = Path.Combine(dir.FullName, "state.json");
        System.IO.File.WriteAllText(scriptFile, script);
        // A headless run needs no display; one without a window must not find one either.
        bool headless = args.Contains("--headless");
        var run = GameProcess.Run(args.Concat(new[] { "--script", scriptFile, "--state", state, "--data-dir", dir.FullName }), TimeSpan.FromSeconds(90), display: !headless);
        if (run.ExitCode != 0)
        {
            dir.Dispose();
            Assert.Fail($"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
        }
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
