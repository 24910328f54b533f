using Raylib_cs;
using Tidehaven.Desktop.Audio;
using Tidehaven.Desktop.Diagnostics;
using Tidehaven.Desktop.Platform;
using Tidehaven.Desktop.Rendering;
using Tidehaven.Desktop.Scripting;
using Tidehaven.Desktop.Text;
using Tidehaven.Engine;

namespace Tidehaven.Desktop;

/// <summary>The game in a native window: follows the window, runs the host step with the mouse and keyboard (or the
/// script), then draws its frame.</summary>
public sealed class WindowHost
{
    static readonly Raylib_cs.Color Ground = new(112, 164, 84, 255);
    static readonly Raylib_cs.Color Ink = new(244, 236, 214, 255);

    /// <summary>The one line a run without a display ends with.</summary>
    public const string NoDisplayMessage = "No window could be opened (no display): run under a display, under xvfb-run, or with --headless";

    readonly Options options;
    readonly Runtime runtime;
    readonly HostStep step;
    readonly bool stepped;
    FramePainter painter = null!;
    IAudioBackend? audio;
    bool focused;
    int frame;
    int lastTarget = -2;
    // A screenshot or state file that was asked for and not written fails the run.
    bool outputFailed;

    /// <param name="steppedClock">The runtime's clock when every frame is 1/60 s (<c>--stepped</c>); null on real time.</param>
    public WindowHost(Options options, Runtime runtime, Script? script = null, ManualClock? steppedClock = null)
    {
        this.options = options;
        this.runtime = runtime;
        step = new HostStep(runtime, script, steppedClock);
        stepped = steppedClock is not null;
    }

    /// <summary>
    /// Why no window can open here, or null. The window library's Linux build speaks X11 only (a Wayland desktop
    /// offers it through DISPLAY too), and without a display it crashes inside its start instead of failing.
    /// </summary>
    public static string? WhyNoDisplay()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return NoDisplayMessage;
        // A display that is named but cannot be reached crashes the window library the same way: it is asked first.
        return X11.CanOpen(display) ? null : NoDisplayMessage;
    }

    /// <summary>
    /// Whether the X server a DISPLAY names takes connections, asked through its socket alone: an Xlib call of this
    /// process before the window library's own start makes that start fail now and then.
    /// </summary>
    static class X11
    {
        public static bool CanOpen(string display)
        {
            // [host]:number[.screen]; no host (or "unix") is the local socket, else TCP port 6000 + number.
            int colon = display.LastIndexOf(':');
            if (colon < 0) return false;
            var host = display[..colon];
            var rest = display[(colon + 1)..];
            int dot = rest.IndexOf('.');
            if (!int.TryParse(dot < 0 ? rest : rest[..dot], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int number))
                return false;
            try
            {
                // The socket's file, or on Linux the same name in the abstract namespace (a sandbox may show only that).
                if (host is "" or "unix") return Local($"/tmp/.X11-unix/X{number}") || (OperatingSystem.IsLinux() && Local($"\0/tmp/.X11-unix/X{number}"));
                using var tcp = new System.Net.Sockets.TcpClient();
                return tcp.ConnectAsync(host, 6000 + number).Wait(TimeSpan.FromSeconds(3)) && tcp.Connected;
            }
            catch (Exception ex) when (ex is System.Net.Sockets.SocketException or AggregateException or IOException) { return false; }
        }

        static bool Local(string path)
        {
            try
            {
                using var socket = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.Unix, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Unspecified);
                socket.Connect(new System.Net.Sockets.UnixDomainSocketEndPoint(path));
                return true;
            }
            catch (System.Net.Sockets.SocketException) { return false; }
        }
    }

    public int Run()
    {
        if (WhyNoDisplay() is { } why)
        {
            Log.Error(why);
            return 1;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // The benchmark measures what a frame costs, and a stepped frame is worth 1/60 s however soon it comes: neither
        // waits for the display.
        Raylib.SetConfigFlags(options.BenchDraw ? 0 : stepped ? ConfigFlags.ResizableWindow : ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(Engine.Screen.ReferenceWidth, Engine.Screen.ReferenceHeight, "Tidehaven");
        if (!Raylib.IsWindowReady())
        {
            Log.Error(NoDisplayMessage);
            return 1;
        }
        Raylib.SetWindowMinSize(640, 360);
        Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the game, not to closing the window
        Rlgl.DisableBackfaceCulling(); // mirrored sprites turn their quads around
        if (options.BenchDraw) Time.TargetFrameRate = -1;
        ApplyTargetFrameRate();

        painter = new FramePainter();
        UiPainter.Install(painter);
        audio = RaylibAudioBackend.Open();
        Engine.Audio.Backend = audio;
        if (options.Scene == TestPatternScene.Name) TestPatternScene.Build(runtime, painter);
        else if (!options.BenchDraw && !GameStart.Boot(options))
        {
            CloseAudio();
            painter.Dispose();
            Raylib.CloseWindow();
            return 1;
        }

        focused = Raylib.IsWindowFocused();
        try
        {
            if (options.BenchDraw) DrawBench.Run(runtime, painter, Console.Out, options);
            else RunFrames();
        }
        finally
        {
            if (options.State is not null && !StateFile.TryWrite(options.State, runtime)) outputFailed = true;
            // Quit callbacks save the game before anything is torn down.
            runtime.Quit();
            CloseAudio();
            painter.Dispose();
            Raylib.CloseWindow();
        }
        return outputFailed ? 1 : 0;
    }

    void CloseAudio()
    {
        Engine.Audio.Backend = SilentAudioBackend.Instance;
        (audio as IDisposable)?.Dispose();
        audio = null;
    }

    /// <summary>Frames until the run is over: the host step, the drawing, the picture on the screen.</summary>
    void RunFrames()
    {
        while (!RunIsOver())
        {
            if (!Update()) break;
            if (!step.Drawn && !(options.Frames is int limit && frame >= limit))
            {
                // A skipped frame: the window's events are still read, so it stays responsive.
                painter.SkipWorld();
                Raylib.PollInputEvents();
                continue;
            }
            Draw();
            Present();
        }
    }

    bool RunIsOver()
    {
        if (Raylib.WindowShouldClose()) { runtime.RequestQuit(); return true; }
        return options.Frames is int limit && frame >= limit;
    }

    /// <summary>The window's size and focus, then the host step. False when the step ended the run.</summary>
    bool Update()
    {
        FollowWindow();
        if (!step.Run(DesktopInput.FeedFromWindow))
        {
            if (step.ScriptFailed) outputFailed = true;
            return false;
        }
        if (Time.TargetFrameRate != lastTarget) ApplyTargetFrameRate();
        frame++;
        return true;
    }

    /// <summary>Screenshots of the drawn frame (the script's, the last frame's), then the frame goes to the screen.</summary>
    void Present()
    {
        if (step.Screenshot is { } shot) SaveScreenshot(shot);
        if (options.Frames is int limit && frame >= limit && options.Screenshot is not null) SaveScreenshot(options.Screenshot);
        Raylib.EndDrawing();
    }

    void FollowWindow()
    {
        Engine.Screen.Width = Raylib.GetScreenWidth();
        Engine.Screen.Height = Raylib.GetScreenHeight();
        bool nowFocused = Raylib.IsWindowFocused();
        if (nowFocused == focused) return;
        focused = nowFocused;
        runtime.SetFocus(focused);
    }

    void ApplyTargetFrameRate()
    {
        lastTarget = Time.TargetFrameRate;
        Raylib.SetTargetFPS(lastTarget > 0 && !stepped ? lastTarget : 0);
    }

    void Draw()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        if (!painter.DrawWorld()) DrawPlaceholder();
        painter.DrawCanvases();
    }

    static void DrawPlaceholder()
    {
        Raylib.ClearBackground(Ground);
        const string title = "Tidehaven";
        int size = Math.Max(20, Engine.Screen.Height / 8);
        int width = Raylib.MeasureText(title, size);
        Raylib.DrawText(title, (Engine.Screen.Width - width) / 2, (Engine.Screen.Height - size) / 2, size, Ink);
    }

    void SaveScreenshot(string path)
    {
        var full = Path.GetFullPath(path);
        Rlgl.DrawRenderBatchActive(); // pending batched draws would be missing from the picture
        var image = Raylib.LoadImageFromScreen();
        try
        {
            // The picture's format follows the file's extension, so the temporary file keeps ".png".
            OutputPath.Replace(full, temp =>
            {
                if (!Raylib.ExportImage(image, temp)) throw new IOException("the picture could not be encoded or written");
            }, ".tmp.png");
            Log.Info($"Screenshot written: {full}");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Screenshot could not be written: {full}: {ex.Message}");
            outputFailed = true;
        }
        finally { Raylib.UnloadImage(image); }
    }
}
