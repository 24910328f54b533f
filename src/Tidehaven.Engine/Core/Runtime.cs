namespace Tidehaven.Engine;

/// <summary>
/// The host that owns scenes, runs the frame loop and calls components. One runtime is current at a time;
/// the desktop makes one for the whole run, tests make one per test.
///
/// Frame order (<see cref="Tick"/>): time → pending starts → fixed steps (each: fixed updates, FixedStep systems,
/// starts) → EarlyUpdate systems (input, pointer dispatch) → pending starts → updates → delayed calls → routines →
/// PostUpdate systems → late updates → PostLateUpdate systems (asynchronous scene loads advance and activate last
/// among them) → commit of destroys. A synchronous scene load takes effect where it is called; destroys wait for the
/// commit.
/// </summary>
public sealed class Runtime : IDisposable
{
    static Runtime? current;

    readonly IClock clock;
    double lastClock;
    double fixedAccumulator;
    readonly List<Scene> scenes = new();
    int deferDepth;
    readonly List<Component> deferred = new();
    readonly List<Component> startQueue = new();
    readonly List<EngineObject> destroyQueue = new();
    readonly List<(EngineObject target, double at)> timedDestroys = new();
    readonly CallbackList updates = new(c => c.updateSlot, (c, s) => c.updateSlot = s);
    readonly CallbackList fixedUpdates = new(c => c.fixedSlot, (c, s) => c.fixedSlot = s);
    readonly CallbackList lateUpdates = new(c => c.lateSlot, (c, s) => c.lateSlot = s);
    readonly Dictionary<Type, FrameSystem> systems = new();
    readonly List<FrameSystem>[] systemsByPhase;
    bool hasQuit;

    public Runtime(IClock? clock = null)
    {
        this.clock = clock ?? new SystemClock();
        lastClock = this.clock.Now;
        Time.Reset();
        Input.Reset();
        systemsByPhase = new List<FrameSystem>[Enum.GetValues<FramePhase>().Length];
        for (int i = 0; i < systemsByPhase.Length; i++) systemsByPhase[i] = new List<FrameSystem>();
        Routines = new RoutineRunner();
        Delays = new DelayedCalls();
        PersistentScene = new Scene("KeepAcrossScenes", -1);
        ActiveScene = new Scene("Untitled", -1);
        scenes.Add(ActiveScene);
        current = this;
    }

    /// <summary>The runtime that component code talks to.</summary>
    public static Runtime Current => current ?? throw new InvalidOperationException("no engine runtime is running");
    public static bool HasCurrent => current is not null;

    public IClock Clock => clock;

    /// <summary>
    /// Changes whenever what a scene search can find may have changed: a component added, an object activated,
    /// deactivated, moved, destroyed, or a scene loaded. Lets callers remember a failed search until then.
    /// </summary>
    public int StructureVersion { get; private set; }

    internal void BumpStructure() => StructureVersion++;

    /// <summary>
    /// Raised for a component just added to an object, and for every component whose object's active state or
    /// own enabled flag may have changed (also when nothing did): every way a component comes within reach of a
    /// scene search passes here. Lets a caller keep a failed search for a type until a component of that type
    /// shows up. Handlers must be quick and must not change the scene.
    /// </summary>
    public event Action<Component>? ComponentChanged;
    public Scene ActiveScene { get; private set; }
    public Scene PersistentScene { get; }
    /// <summary>Loaded scenes in load order, then the persistent scene.</summary>
    public IEnumerable<Scene> LoadedScenes { get { foreach (var s in scenes) yield return s; yield return PersistentScene; } }
    public bool HasQuit => hasQuit;

    internal RoutineRunner Routines { get; }
    internal DelayedCalls Delays { get; }

    /// <summary>Raised when the host asks the game to stop (window close); the desktop quits after it.</summary>
    public event Action? QuitRequested;
    public void RequestQuit() => QuitRequested?.Invoke();

    // --- systems ---------------------------------------------------------------------------------------------

    public T System<T>() where T : FrameSystem, new()
    {
        if (systems.TryGetValue(typeof(T), out var s)) return (T)s;
        var sys = new T();
        systems[typeof(T)] = sys;
        var list = systemsByPhase[(int)sys.Phase];
        list.Add(sys);
        list.Sort((a, b) => a.Order.CompareTo(b.Order));
        return sys;
    }

    public bool TryGetSystem<T>(out T system) where T : FrameSystem
    {
        system = systems.TryGetValue(typeof(T), out var s) ? (T)s : null!;
        return system is not null;
    }

    // --- scenes ----------------------------------------------------------------------------------------------

    /// <summary>Adds an empty scene after the loaded ones; with <paramref name="makeActive"/> new objects go there.</summary>
    public Scene CreateScene(string name, int buildIndex = -1, bool makeActive = true)
    {
        StructureVersion++;
        var scene = new Scene(name, buildIndex);
        scenes.Add(scene);
        if (makeActive) ActiveScene = scene;
        return scene;
    }

    public void SetActiveScene(Scene scene)
    {
        if (!scenes.Contains(scene)) throw new ArgumentException($"scene '{scene.Name}' is not loaded");
        ActiveScene = scene;
    }

    /// <summary>Destroys every object of the scene now (their disable and destroy callbacks run) and drops it.</summary>
    public void UnloadScene(Scene scene)
    {
        if (scene == PersistentScene) throw new InvalidOperationException("the persistent scene cannot be unloaded");
        UnloadSceneCore(scene);
        if (ActiveScene == scene) ActiveScene = scenes.Count > 0 ? scenes[^1] : CreateScene("Untitled");
    }

    void UnloadSceneCore(Scene scene)
    {
        scene.unloading = true;
        foreach (var root in scene.roots.ToArray()) DestroyNow(root);
        scene.roots.Clear();
        scene.IsLoaded = false;
        scenes.Remove(scene);
    }

    /// <summary>Single-mode replacement: every loaded scene but the persistent one is unloaded, then the new one is active.</summary>
    public Scene ReplaceScenes(string name, int buildIndex)
    {
        StructureVersion++;
        var fresh = new Scene(name, buildIndex);
        ActiveScene = fresh;
        foreach (var s in scenes.ToArray()) UnloadSceneCore(s);
        scenes.Add(fresh);
        return fresh;
    }

    /// <summary>Moves the object's root into the persistent scene, so that scene loads leave it alone.</summary>
    public void KeepAcrossLoads(SceneObject obj)
    {
        StructureVersion++;
        var root = obj.Root;
        if (root.Scene is null || root.Scene == PersistentScene) return;
        root.Scene.roots.Remove(root);
        root.scene = PersistentScene;
        PersistentScene.roots.Add(root);
    }

    // --- search ----------------------------------------------------------------------------------------------

    /// <summary>Every live object of the loaded scenes in a stable order: scenes, then roots, then pre-order.</summary>
    public IEnumerable<SceneObject> AllObjects(bool includeInactive = false)
    {
        // The walk's buffers are kept for the next search: a scene of thousands of objects would otherwise grow a
        // new one from empty each time. A search inside a search takes a buffer of its own.
        var buffer = spareBuffers.Count > 0 ? spareBuffers.Pop() : new List<SceneObject>();
        try
        {
            foreach (var s in LoadedScenes)
                foreach (var r in s.roots) r.CollectPreOrder(buffer);
            foreach (var o in buffer)
                if (!o.destroyed && (includeInactive || o.ActiveInHierarchy)) yield return o;
        }
        finally
        {
            buffer.Clear();
            spareBuffers.Push(buffer);
        }
    }

    readonly Stack<List<SceneObject>> spareBuffers = new();

    /// <summary>The first live component of that type, in the order of <see cref="AllObjects"/>.</summary>
    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        // Walked from a kept buffer, not through the iterator: a manager asks this once in a while during play.
        var buffer = spareBuffers.Count > 0 ? spareBuffers.Pop() : new List<SceneObject>();
        try
        {
            foreach (var s in scenes)
                foreach (var r in s.roots) r.CollectPreOrder(buffer);
            foreach (var r in PersistentScene.roots) r.CollectPreOrder(buffer);
            foreach (var o in buffer)
            {
                if (o.destroyed || !(includeInactive || o.ActiveInHierarchy)) continue;
                foreach (var c in o.components)
                    if (!c.destroyed && c is T t) return t;
            }
            return null;
        }
        finally
        {
            buffer.Clear();
            spareBuffers.Push(buffer);
        }
    }

    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var o in AllObjects(includeInactive))
            foreach (var c in o.components)
                if (!c.destroyed && c is T t) list.Add(t);
        return list;
    }

    public SceneObject? FindWithTag(string tag) => AllObjects().FirstOrDefault(o => o.CompareTag(tag));
    public List<SceneObject> FindAllWithTag(string tag) => AllObjects().Where(o => o.CompareTag(tag)).ToList();
    /// <summary>The first active object of that name; a path "a/b" walks down from a root named "a".</summary>
    public SceneObject? Find(string name)
    {
        if (name.Contains('/'))
        {
            int slash = name.IndexOf('/');
            foreach (var s in LoadedScenes)
                foreach (var r in s.roots)
                    if (!r.destroyed && r.Name == name[..slash] && r.FindChild(name[(slash + 1)..]) is { } hit && hit.ActiveInHierarchy)
                        return hit;
            return null;
        }
        return AllObjects().FirstOrDefault(o => o.Name == name);
    }

    // --- activation ------------------------------------------------------------------------------------------

    /// <summary>While the returned scope is open, creation and enable callbacks wait, so a whole tree can be built first.</summary>
    public DeferScope DeferCreation()
    {
        deferDepth++;
        return new DeferScope(this);
    }

    public readonly struct DeferScope : IDisposable
    {
        readonly Runtime runtime;
        internal DeferScope(Runtime r) => runtime = r;
        public void Dispose() => runtime.EndDefer();
    }

    void EndDefer()
    {
        if (--deferDepth > 0) return;
        // Callbacks may defer again and queue more; walk until the queue is empty.
        for (int i = 0; i < deferred.Count; i++) Refresh(deferred[i]);
        deferred.Clear();
    }

    internal void OnActivationChanged(SceneObject root)
    {
        StructureVersion++;
        var subtree = RentObjects();
        var snapshot = RentComponents();
        root.CollectPreOrder(subtree);
        foreach (var o in subtree) o.SetActiveInHierarchyFlag(o.ComputeActiveInHierarchy());
        foreach (var o in subtree)
        {
            if (!o.ActiveInHierarchy) Routines.StopAllOnObject(o);
            // A callback may add or remove components: walk the ones there now.
            snapshot.Clear();
            snapshot.AddRange(o.components);
            foreach (var c in snapshot) Refresh(c);
        }
        Return(subtree);
        Return(snapshot);
    }

    // Lists for walking a subtree, kept for the next walk (callbacks may start walks of their own meanwhile), so
    // switching an object on or off allocates nothing once the lists have grown.
    readonly Stack<List<SceneObject>> spareObjects = new();
    readonly Stack<List<Component>> spareComponents = new();

    List<SceneObject> RentObjects() => spareObjects.Count > 0 ? spareObjects.Pop() : new List<SceneObject>();
    List<Component> RentComponents() => spareComponents.Count > 0 ? spareComponents.Pop() : new List<Component>();

    void Return(List<SceneObject> list)
    {
        list.Clear();
        if (list.Capacity <= 4096) spareObjects.Push(list);
    }

    void Return(List<Component> list)
    {
        list.Clear();
        if (list.Capacity <= 4096) spareComponents.Push(list);
    }

    /// <summary>Brings a component's callbacks in line with its object's active state and its enabled flag.</summary>
    internal void Refresh(Component c)
    {
        ComponentChanged?.Invoke(c);
        if (deferDepth > 0) { deferred.Add(c); return; }
        if (c.destroyed) return;
        var o = c.owner;
        if (o.ActiveInHierarchy && !c.created)
        {
            c.created = true;
            Guard(c, "OnCreate", static x => x.CallCreate());
            if (c.destroyed || !o.ActiveInHierarchy) return;
        }
        bool want = o.ActiveInHierarchy && c.Enabled && c.created;
        if (want && !c.live)
        {
            c.live = true;
            Register(c);
            c.EngineEnable();
            if (!c.started && !c.startQueued) { c.startQueued = true; startQueue.Add(c); }
            Guard(c, "OnEnable", static x => x.CallEnable());
        }
        else if (!want && c.live) Disable(c);
    }

    /// <summary>Takes a live component out of the frame callbacks and runs its disable hooks.</summary>
    void Disable(Component c)
    {
        c.live = false;
        Unregister(c);
        Guard(c, "OnDisable", static x => x.CallDisable());
        c.EngineDisable();
    }

    void Register(Component c)
    {
        if ((c.callbacks & CallbackMask.Update) != 0) updates.Add(c);
        if ((c.callbacks & CallbackMask.FixedUpdate) != 0) fixedUpdates.Add(c);
        if ((c.callbacks & CallbackMask.LateUpdate) != 0) lateUpdates.Add(c);
    }

    void Unregister(Component c)
    {
        updates.Remove(c);
        fixedUpdates.Remove(c);
        lateUpdates.Remove(c);
    }

    // --- destruction -----------------------------------------------------------------------------------------

    internal void Destroy(EngineObject o)
    {
        if (o.destroyed) return;
        MarkDestroyed(o);
        destroyQueue.Add(o);
    }

    internal void DestroyLater(EngineObject o, float delay) => timedDestroys.Add((o, Time.SinceStart + delay));

    static void MarkDestroyed(EngineObject o)
    {
        o.destroyed = true;
        if (o is SceneObject so)
        {
            foreach (var c in so.components) c.destroyed = true;
            foreach (var child in so.children) MarkDestroyed(child);
        }
    }

    /// <summary>Runs the disable and destroy callbacks of a tree now and removes it from its scene.</summary>
    internal void DestroyNow(EngineObject o)
    {
        StructureVersion++;
        MarkDestroyed(o);
        if (o is Component c)
        {
            Teardown(c);
            c.owner.components.Remove(c);
            return;
        }
        var so = (SceneObject)o;
        var subtree = RentObjects();
        so.CollectPreOrder(subtree);
        // Every disable runs before any destroy, so destroy callbacks still find their neighbours intact.
        foreach (var x in subtree)
            foreach (var comp in x.components)
                if (comp.live) Disable(comp);
        foreach (var x in subtree)
        {
            foreach (var comp in x.components) Teardown(comp);
            x.SetActiveInHierarchyFlag(false);
        }
        so.DetachFromHierarchy();
        Return(subtree);
    }

    void Teardown(Component c)
    {
        Routines.StopAll(c);
        Delays.Cancel(c, null);
        if (c.live) Disable(c);
        if (c.created)
        {
            c.created = false;
            Guard(c, "OnDestroy", static x => x.CallDestroy());
        }
    }

    /// <summary>The one point of the frame where destroyed objects and components go: their callbacks run here.</summary>
    void CommitDestroys()
    {
        if (timedDestroys.Count > 0)
        {
            for (int i = timedDestroys.Count - 1; i >= 0; i--)
            {
                var (target, at) = timedDestroys[i];
                if (target.destroyed) { timedDestroys.RemoveAt(i); continue; }
                if (Time.SinceStart >= at) { timedDestroys.RemoveAt(i); Destroy(target); }
            }
        }
        // Destroy callbacks may destroy more; those go in the same pass.
        for (int i = 0; i < destroyQueue.Count; i++) DestroyNow(destroyQueue[i]);
        destroyQueue.Clear();
    }

    // --- frame -----------------------------------------------------------------------------------------------

    /// <summary>Runs one frame with the real time that passed on the clock since the previous one.</summary>
    public void Tick()
    {
        float scaled = AdvanceTime();
        RunStarts();
        RunFixedSteps(scaled);
        BeginFrameTime(scaled);
        RunSystems(FramePhase.EarlyUpdate);
        RunStarts();
        RunUpdates();
        Delays.Run();
        Routines.Step();
        RunSystems(FramePhase.PostUpdate);
        RunLateUpdates();
        RunSystems(FramePhase.PostLateUpdate);
        CommitDestroys();
    }

    /// <summary>Reads the clock into the frame's real time; returns the frame's scaled seconds.</summary>
    float AdvanceTime()
    {
        double now = clock.Now;
        double dt = Math.Max(0, now - lastClock);
        lastClock = now;

        Time.FrameCount++;
        Time.UnscaledDeltaTime = (float)dt;
        Time.RealtimeSinceStartup += dt;
        return (float)Math.Min(dt, Time.MaximumDeltaTime) * Time.TimeScale;
    }

    /// <summary>As many fixed steps as the scaled time of this frame holds (none at time scale 0).</summary>
    void RunFixedSteps(float scaled)
    {
        fixedAccumulator += scaled;
        float step = Time.FixedDeltaTime;
        int steps = 0;
        while (step > 0 && fixedAccumulator >= step)
        {
            if (++steps > MaxFixedStepsPerFrame) { fixedAccumulator = 0; break; }
            fixedAccumulator -= step;
            fixedClock += step;
            Time.InFixedStep = true;
            Time.DeltaTime = step;
            Time.SinceStart = fixedClock;
            fixedUpdates.Run(default(FixedUpdateCall));
            RunSystems(FramePhase.FixedStep);
            Time.InFixedStep = false;
            RunStarts();
        }
    }

    /// <summary>The scaled time the updates, routines and late updates of this frame see.</summary>
    void BeginFrameTime(float scaled)
    {
        scaledClock += scaled;
        Time.DeltaTime = scaled;
        Time.SinceStart = scaledClock;
    }

    void RunUpdates() => updates.Run(default(UpdateCall));

    void RunLateUpdates() => lateUpdates.Run(default(LateUpdateCall));

    const int MaxFixedStepsPerFrame = 16;
    double scaledClock, fixedClock;

    void RunStarts()
    {
        if (startQueue.Count == 0) return;
        // Starts that enable more components queue them for this same pass.
        for (int i = 0; i < startQueue.Count; i++)
        {
            var c = startQueue[i];
            c.startQueued = false;
            if (c.destroyed || c.started || !c.live) continue;
            c.started = true;
            Guard(c, "OnStart", static x => x.CallStart());
        }
        startQueue.Clear();
    }

    void RunSystems(FramePhase phase)
    {
        var list = systemsByPhase[(int)phase];
        for (int i = 0; i < list.Count; i++)
        {
            try { list[i].Run(); }
            catch (Exception ex) { Log.Exception(ex, $"Exception in {list[i].GetType().Name}"); }
        }
    }

    // --- application events ----------------------------------------------------------------------------------

    public void SetFocus(bool hasFocus)
    {
        foreach (var c in LiveComponents()) Guard(c, "OnFocus", x => x.CallFocus(hasFocus));
    }

    /// <summary>
    /// Ends the run: quit callbacks first, then every surviving object is torn down. The disable and destroy
    /// callbacks all run before anything reads as destroyed, so a destroy-time save still finds the others.
    /// </summary>
    public void Quit()
    {
        if (hasQuit) return;
        hasQuit = true;
        foreach (var c in LiveComponents()) Guard(c, "OnQuit", static x => x.CallQuit());
        CommitDestroys();

        var everything = new List<SceneObject>();
        foreach (var s in LoadedScenes)
            foreach (var r in s.roots) r.CollectPreOrder(everything);
        foreach (var o in everything)
            foreach (var c in o.components.ToArray())
                if (c.live && !c.destroyed) Disable(c);
        foreach (var o in everything)
            foreach (var c in o.components.ToArray())
                if (!c.destroyed) Teardown(c);

        foreach (var s in scenes.ToArray()) UnloadSceneCore(s);
        foreach (var r in PersistentScene.roots.ToArray()) DestroyNow(r);
        foreach (var sys in systems.Values)
        {
            try { sys.Shutdown(); }
            catch (Exception ex) { Log.Exception(ex, $"Exception in {sys.GetType().Name}.Shutdown"); }
        }
    }

    List<Component> LiveComponents()
    {
        var list = new List<Component>();
        foreach (var o in AllObjects())
            foreach (var c in o.components)
                if (c.created && !c.destroyed) list.Add(c);
        return list;
    }

    /// <summary>Runs one callback; an exception is logged with the object's name and stops only that call.</summary>
    internal void Guard(Component c, string callback, Action<Component> call)
    {
        try { call(c); }
        catch (Exception ex) { ReportCallbackException(c, callback, ex); }
    }

    internal static void ReportCallbackException(Component c, string callback, Exception ex) =>
        Log.Exception(ex, $"Exception in {callback} of '{c.owner?.Name}' ({c.GetType().Name})");

    public void Dispose()
    {
        if (!hasQuit) Quit();
        if (current == this) current = null;
    }
}
