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

/// <summary>
/// A system that steps a list of its own components once per run, in the order they joined. Members may join or
/// leave while it runs; each step is guarded, so one failing component stops only its own step.
/// </summary>
public abstract class ComponentSystem<T> : FrameSystem where T : Component
{
    readonly List<T> members = new();
    readonly HashSet<T> present = new(ReferenceEqualityComparer.Instance);
    readonly List<T> snapshot = new();

    public int Count => members.Count;

    internal void Add(T c) { if (present.Add(c)) members.Add(c); }
    internal void Remove(T c) { if (present.Remove(c)) members.Remove(c); }

    /// <summary>Whether a member takes its step now; by default while it is active and enabled.</summary>
    protected virtual bool Steps(T c) => c.IsActiveAndEnabled;

    protected abstract void Step(T c);

    /// <summary>Runs after the members' steps.</summary>
    protected virtual void AfterSteps() { }

    public override void Run()
    {
        if (members.Count > 0)
        {
            snapshot.Clear();
            snapshot.AddRange(members);
            foreach (var c in snapshot)
            {
                if (!Steps(c)) continue;
                try { Step(c); }
                catch (Exception ex) { Log.Exception(ex, $"Exception in {typeof(T).Name} of '{c.Owner.Name}'"); }
            }
        }
        AfterSteps();
    }
}
