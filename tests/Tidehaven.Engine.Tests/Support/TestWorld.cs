// Shared by the engine and game test projects (linked into the game's).
using Tidehaven.Engine;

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
