using System.Numerics;
using Raylib_cs;
using Tidehaven.Engine;

namespace Tidehaven.Desktop;

/// <summary>The game in a native window: feeds input and window events to the engine, then draws its frame.</summary>
public sealed class WindowHost
{
    static readonly Raylib_cs.Color Ground = new(112, 164, 84, 255);
    static readonly Raylib_cs.Color Ink = new(244, 236, 214, 255);

    readonly Options options;
    readonly Runtime runtime;

    public WindowHost(Options options, Runtime runtime)
    {
        this.options = options;
        this.runtime = runtime;
    }

    public int Run()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(Engine.Screen.ReferenceWidth, Engine.Screen.ReferenceHeight, "Tidehaven");
        if (!Raylib.IsWindowReady())
        {
            Log.Error("The window could not be opened (no display?)");
            return 1;
        }
        Raylib.SetWindowMinSize(640, 360);
        Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the game, not to closing the window
        Raylib.SetTargetFPS(Time.TargetFrameRate > 0 ? Time.TargetFrameRate : 0);

        bool focused = Raylib.IsWindowFocused();
        int frame = 0;
        try
        {
            while (true)
            {
                if (Raylib.WindowShouldClose()) break;
                if (options.Frames is int limit && frame >= limit) break;

                Engine.Screen.Width = Raylib.GetScreenWidth();
                Engine.Screen.Height = Raylib.GetScreenHeight();
                bool nowFocused = Raylib.IsWindowFocused();
                if (nowFocused != focused)
                {
                    focused = nowFocused;
                    runtime.SetFocus(focused);
                }
                FeedInput();
                runtime.Tick();
                if (Time.TargetFrameRate != lastTarget) ApplyTargetFrameRate();

                frame++;
                Raylib.BeginDrawing();
                Draw();
                bool last = options.Frames is int l && frame >= l;
                if (last && options.Screenshot is not null) SaveScreenshot(options.Screenshot);
                Raylib.EndDrawing();
            }
        }
        finally
        {
            // Quit callbacks save the game before anything is torn down.
            runtime.Quit();
            Raylib.CloseWindow();
        }
        return 0;
    }

    int lastTarget = -2;

    void ApplyTargetFrameRate()
    {
        lastTarget = Time.TargetFrameRate;
        Raylib.SetTargetFPS(lastTarget > 0 ? lastTarget : 0);
    }

    static void FeedInput()
    {
        var mouse = Raylib.GetMousePosition();
        // The engine's screen points start at the bottom left.
        Input.SetPointer(new Vector2(mouse.X, Engine.Screen.Height - mouse.Y),
            Raylib.IsMouseButtonDown(MouseButton.Left), Raylib.IsMouseButtonDown(MouseButton.Right));
        Input.AddScroll(Raylib.GetMouseWheelMove());
        Input.Advance();
    }

    static void Draw()
    {
        Raylib.ClearBackground(Ground);
        const string title = "Tidehaven";
        int size = Math.Max(20, Engine.Screen.Height / 8);
        int width = Raylib.MeasureText(title, size);
        Raylib.DrawText(title, (Engine.Screen.Width - width) / 2, (Engine.Screen.Height - size) / 2, size, Ink);
    }

    static void SaveScreenshot(string path)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        Rlgl.DrawRenderBatchActive(); // pending batched draws would be missing from the picture
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (!Raylib.ExportImage(image, full)) Log.Error($"Screenshot could not be written: {full}");
            else Log.Info($"Screenshot written: {full}");
        }
        finally { Raylib.UnloadImage(image); }
    }
}
