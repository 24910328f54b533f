namespace Tidehaven.Engine;

/// <summary>
/// The runtime's open content folder and its scene loads in progress. Asynchronous loads advance after the late
/// updates, one at a time in the order they were asked for, a few build steps per frame.
/// </summary>
public sealed class SceneLoading : FrameSystem
{
    readonly Queue<PendingLoad> queue = new();

    public override FramePhase Phase => FramePhase.PostLateUpdate;
    /// <summary>Late among the systems of its phase: a scene that arrives does so after cameras and layout ran.</summary>
    public override int Order => 1000;

    /// <summary>The open content folder; opening one makes its build list's sorting layers the world's.</summary>
    public ContentLibrary? Library
    {
        get => library;
        internal set
        {
            library = value;
            value?.BuildList.ApplySortingLayers();
        }
    }

    ContentLibrary? library;
    /// <summary>Build steps (one object or one component's fields) an asynchronous load takes per frame.</summary>
    public int StepsPerFrame { get; set; } = 64;
    public int PendingCount => queue.Count;

    internal event Action<Scene>? SceneLoaded;

    public override void Run()
    {
        if (queue.Count == 0) return;
        var load = queue.Peek();
        if (!Advance(load, StepsPerFrame)) return;
        queue.Dequeue();
        // The old scenes are gone and the new one stands, under a loading screen: the moment to give the memory the
        // load went through back to the system, rather than keep it committed for the rest of the run.
        if (load.Op.Error is null && queue.Count == 0) GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }

    internal void Enqueue(SceneLoadOperation op, ContentLibrary library) => queue.Enqueue(new PendingLoad(op, library));

    /// <summary>Loads at once, start to end.</summary>
    internal Scene? LoadNow(string name, int index, ContentLibrary library)
    {
        var load = new PendingLoad(new SceneLoadOperation(name, index), library);
        Advance(load, int.MaxValue);
        return load.Op.Scene;
    }

    /// <summary>Runs up to <paramref name="budget"/> build steps; true when the load has ended.</summary>
    bool Advance(PendingLoad load, int budget)
    {
        var op = load.Op;
        try
        {
            load.Steps ??= load.Library.BuildScene(ContentLibrary.SceneFile(op.SceneName), load.Roots).GetEnumerator();
            while (!load.Built && budget-- > 0)
            {
                if (load.Steps.MoveNext()) op.Progress = 0.9f * load.Steps.Current;
                else { load.Built = true; load.Steps.Dispose(); }
            }
        }
        catch (Exception ex)
        {
            // A broken file, or a component that throws while it is built: the load ends and the loaded scenes stay.
            load.Steps?.Dispose();
            op.Error = ex is ContentException ? ex.Message : $"{ex.GetType().Name}: {ex.Message}";
            Log.Error($"LoadScene '{op.SceneName}': {op.Error}");
            op.Finish();
            return true;
        }
        if (!load.Built) return false;
        op.Progress = 0.9f;
        if (!op.AllowSceneActivation) return false;
        Activate(load);
        return true;
    }

    void Activate(PendingLoad load)
    {
        var runtime = Runtime.Current;
        // Single mode: the old scenes' disable and destroy callbacks all run before anything of the new one wakes.
        var scene = runtime.ReplaceScenes(load.Op.SceneName, load.Op.BuildIndex);
        using (runtime.DeferCreation())
        {
            foreach (var root in load.Roots) root.SetParent(null, false);
        }
        load.Op.Scene = scene;
        load.Op.Progress = 1f;
        try { SceneLoaded?.Invoke(scene); }
        catch (Exception ex) { Log.Exception(ex, "Exception in sceneLoaded"); }
        load.Op.Finish();
    }

    sealed class PendingLoad
    {
        public PendingLoad(SceneLoadOperation op, ContentLibrary library) { Op = op; Library = library; }
        public SceneLoadOperation Op { get; }
        public ContentLibrary Library { get; }
        public List<SceneObject> Roots { get; } = new();
        public IEnumerator<float>? Steps { get; set; }
        public bool Built { get; set; }
    }
}
