namespace Tidehaven.Engine;

/// <summary>When in the frame an engine system runs.</summary>
public enum FramePhase
{
    /// <summary>Before the updates: input and pointer dispatch.</summary>
    EarlyUpdate,
    /// <summary>After the fixed updates of each fixed step: physics and triggers.</summary>
    FixedStep,
    /// <summary>After the updates and routines: animation, particles.</summary>
    PostUpdate,
    /// <summary>After the late updates: layout, cameras, anything that reads final positions.</summary>
    PostLateUpdate,
}

/// <summary>
/// A piece of the engine that runs once per phase over its own components (physics, animation, UI).
/// Systems are created on first use through <see cref="Runtime.System{T}"/>.
/// </summary>
public abstract class FrameSystem
{
    public abstract FramePhase Phase { get; }
    /// <summary>Lower runs first among the systems of one phase.</summary>
    public virtual int Order => 0;
    public abstract void Run();
    /// <summary>Called when the runtime shuts down.</summary>
    public virtual void Shutdown() { }
}
