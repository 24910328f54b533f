using Tidehaven.Engine;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Tidehaven.Engine.Tests.Support;

/// <summary>A runtime on a hand-stepped clock, with the log captured.</summary>
public sealed class TestWorld : IDisposable
{
    public const float Frame60 = 1f / 60f;

    public TestWorld()
    {
        Clock = new ManualClock();
        Log = Engine.Log.Capture();
        Runtime = new Runtime(Clock);
    }

    public ManualClock Clock { get; }
    public Runtime Runtime { get; }
    public LogCapture Log { get; }

    public void Frame(float dt = Frame60)
    {
        Clock.Advance(dt);
        Runtime.Tick();
    }

    public void Frames(int count, float dt = Frame60)
    {
        for (int i = 0; i < count; i++) Frame(dt);
    }

    public void Dispose()
    {
        Runtime.Dispose();
        Log.Dispose();
    }
}

/// <summary>Writes each callback it receives to a shared journal, prefixed with its label.</summary>
public class Recorder : Component
{
    public string label = "r";
    public List<string>? journal;

    void Note(string what) => journal?.Add($"{label}.{what}");

    protected override void OnCreate() => Note("create");
    protected override void OnEnable() => Note("enable");
    protected override void OnStart() => Note("start");
    protected override void OnUpdate() => Note("update");
    protected override void OnFixedUpdate() => Note("fixed");
    protected override void OnLateUpdate() => Note("late");
    protected override void OnDisable() => Note("disable");
    protected override void OnDestroy() => Note("destroy");
    protected override void OnFocus(bool hasFocus) => Note(hasFocus ? "focus" : "blur");
    protected override void OnQuit() => Note("quit");
}
