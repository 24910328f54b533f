namespace Tidehaven.Engine;

/// <summary>Frame timing of the running host. Scaled values follow <see cref="TimeScale"/>; unscaled ones are real.</summary>
public static class Time
{
    public const float DefaultFixedDeltaTime = 0.02f;

    /// <summary>A hitch longer than this counts as this long in scaled time, so a stall cannot explode physics.</summary>
    public const float MaximumDeltaTime = 1f / 3f;

    static float timeScale = 1f;

    /// <summary>Scaled seconds of the current frame (of the current step inside a fixed update).</summary>
    public static float DeltaTime { get; internal set; }
    public static float UnscaledDeltaTime { get; internal set; }
    public static float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;
    /// <summary>Scaled seconds since start.</summary>
    public static double SinceStart { get; internal set; }
    /// <summary>Real seconds since start, whatever the time scale.</summary>
    public static double RealtimeSinceStartup { get; internal set; }
    public static int FrameCount { get; internal set; }
    public static bool InFixedStep { get; internal set; }

    public static float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    /// <summary>Frames per second the host aims for; -1 means as fast as it goes.</summary>
    public static int TargetFrameRate { get; set; } = 60;

    internal static void Reset()
    {
        timeScale = 1f;
        DeltaTime = 0;
        UnscaledDeltaTime = 0;
        FixedDeltaTime = DefaultFixedDeltaTime;
        SinceStart = 0;
        RealtimeSinceStartup = 0;
        FrameCount = 0;
        InFixedStep = false;
        TargetFrameRate = 60;
    }
}
