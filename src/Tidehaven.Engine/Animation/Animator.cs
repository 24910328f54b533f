namespace Tidehaven.Engine;

/// <summary>
/// Runs an <see cref="AnimatorController"/> on this object: one current state per layer, whose clip poses the object
/// and its children and fires its events. Advanced by <see cref="AnimatorSystem"/> after the routines of each frame.
/// Enabling the animator (or its object) puts every layer back in its default state and every parameter back to
/// its default, unless <see cref="Play"/> or a parameter was set while it was off.
/// </summary>
public sealed class Animator : Component
{
    public AnimatorController? controller;
    public AnimatorUpdateMode updateMode = AnimatorUpdateMode.Normal;
    /// <summary>Multiplies the speed of every state.</summary>
    public float speed = 1f;

    sealed class LayerRun
    {
        public AnimatorState? state;
        /// <summary>Seconds of clip time into the state, not wrapped.</summary>
        public double time;
        /// <summary>Entered and not yet advanced: the first evaluation fires events at the entry time too.</summary>
        public bool fresh;
        public int generation;
    }

    [NonSerialized] AnimatorController? boundController;
    [NonSerialized] LayerRun[] layerRuns = Array.Empty<LayerRun>();
    [NonSerialized] readonly Dictionary<string, (AnimatorParameterType type, float value)> values = new();
    [NonSerialized] readonly Dictionary<AnimationClip, PropertyBinding?[]> bindings = new();
    [NonSerialized] HashSet<string>? reported;
    [NonSerialized] bool needsReset = true;

    /// <summary>Every clip of the controller.</summary>
    public IReadOnlyList<AnimationClip> AnimationClips => controller?.AnimationClips ?? Array.Empty<AnimationClip>();

    public int LayerCount => controller?.layers.Count ?? 0;

    internal override void EngineEnable()
    {
        EnsureReady();
        Runtime.Current.System<AnimatorSystem>().Add(this);
    }

    internal override void EngineDisable()
    {
        needsReset = true;
        Runtime.Current.System<AnimatorSystem>().Remove(this);
    }

    // --- playing ---------------------------------------------------------------------------------------------

    /// <summary>
    /// Enters <paramref name="stateName"/> on <paramref name="layer"/> (-1: the first layer that has it) at
    /// <paramref name="normalizedTime"/> (0 the start, 1 the end of the first pass). The pose is applied, and
    /// events at exactly that time fire, when the animators run later this frame.
    /// </summary>
    public void Play(string stateName, int layer = 0, float normalizedTime = 0f)
    {
        EnsureReady();
        if (controller is null) { Warn($"play:{stateName}", $"Animator on '{Owner.Name}' has no controller to play '{stateName}'"); return; }
        int first = layer < 0 ? 0 : layer, last = layer < 0 ? controller.layers.Count - 1 : layer;
        for (int i = first; i <= last && i < controller.layers.Count; i++)
        {
            var s = controller.layers[i].FindState(stateName);
            if (s is null) continue;
            Enter(i, s, normalizedTime);
            return;
        }
        Warn($"play:{stateName}", $"Animator.Play: state '{stateName}' could not be found on '{Owner.Name}'");
    }

    /// <summary>The name of the current state on the layer, or "" when there is none.</summary>
    public string GetCurrentStateName(int layer = 0)
    {
        EnsureReady();
        return layer >= 0 && layer < layerRuns.Length ? layerRuns[layer].state?.name ?? "" : "";
    }

    public bool IsInState(string stateName, int layer = 0) => GetCurrentStateName(layer) == stateName;

    /// <summary>Whether the controller has a state of that name on the layer.</summary>
    public bool HasState(string stateName, int layer = 0) =>
        controller is not null && layer >= 0 && layer < controller.layers.Count && controller.layers[layer].FindState(stateName) is not null;

    /// <summary>Transitions switch at once, so a layer is never between two states.</summary>
    public bool IsInTransition(int layer = 0) => false;

    /// <summary>Time in the current state as a fraction of its clip: 1 after one pass, more for a looping clip.</summary>
    public float GetCurrentNormalizedTime(int layer = 0)
    {
        EnsureReady();
        if (layer < 0 || layer >= layerRuns.Length || layerRuns[layer].state is not { } s) return 0f;
        float len = s.clip?.length ?? 0f;
        return len > 0f ? (float)(layerRuns[layer].time / len) : 1f;
    }

    /// <summary>Seconds one pass of the current state takes at its present speed.</summary>
    public float GetCurrentStateLength(int layer = 0)
    {
        EnsureReady();
        if (layer < 0 || layer >= layerRuns.Length || layerRuns[layer].state is not { } s) return 0f;
        float len = s.clip?.length ?? 0f;
        float k = MathF.Abs(StateSpeed(s));
        return k > 0f ? len / k : len;
    }

    // --- parameters ------------------------------------------------------------------------------------------

    public void SetTrigger(string name) => SetValue(name, 1f);
    public void ResetTrigger(string name) => SetValue(name, 0f);
    public void SetBool(string name, bool value) => SetValue(name, value ? 1f : 0f);
    public void SetInteger(string name, int value) => SetValue(name, value);
    public void SetFloat(string name, float value) => SetValue(name, value);
    public bool GetBool(string name) => GetValue(name) != 0f;
    public int GetInteger(string name) => (int)GetValue(name);
    public float GetFloat(string name) => GetValue(name);

    public bool HasParameter(string name)
    {
        EnsureReady();
        return values.ContainsKey(name);
    }

    void SetValue(string name, float value)
    {
        EnsureReady();
        if (!values.TryGetValue(name, out var p))
        {
            Warn($"param:{name}", $"Parameter '{name}' does not exist on the animator of '{Owner.Name}'");
            return;
        }
        if (p.type == AnimatorParameterType.Int) value = MathF.Truncate(value);
        if (p.type is AnimatorParameterType.Bool or AnimatorParameterType.Trigger) value = value != 0f ? 1f : 0f;
        values[name] = (p.type, value);
    }

    float GetValue(string name)
    {
        EnsureReady();
        return values.TryGetValue(name, out var p) ? p.value : 0f;
    }

    // --- state -----------------------------------------------------------------------------------------------

    /// <summary>Resolves the tracks again (after children or components changed) and starts over in the default states.</summary>
    public void Rebind()
    {
        bindings.Clear();
        Reset();
    }

    void EnsureReady()
    {
        if (boundController != controller) { bindings.Clear(); needsReset = true; }
        if (!needsReset) return;
        needsReset = false;
        Reset();
    }

    void Reset()
    {
        boundController = controller;
        values.Clear();
        if (controller is null) { layerRuns = Array.Empty<LayerRun>(); return; }
        controller.OnLoadedOnce();
        foreach (var p in controller.parameters)
            values[p.name] = (p.type, p.type == AnimatorParameterType.Trigger ? 0f : p.defaultValue);
        // The runs are kept across re-enables (a pooled effect switched on again), each entered afresh.
        if (layerRuns.Length != controller.layers.Count) Array.Resize(ref layerRuns, controller.layers.Count);
        for (int i = 0; i < layerRuns.Length; i++)
        {
            var run = layerRuns[i] ??= new LayerRun();
            run.state = null;
            run.time = 0;
            run.fresh = false;
            run.generation++;
            var d = controller.layers[i].DefaultState;
            if (d is not null) Enter(i, d, 0f);
        }
    }

    void Enter(int layer, AnimatorState state, float normalizedTime)
    {
        var run = layerRuns[layer];
        run.state = state;
        state.clip?.EnsurePrepared();
        run.time = normalizedTime * (state.clip?.length ?? 0f);
        run.fresh = true;
        run.generation++;
    }

    float StateSpeed(AnimatorState s)
    {
        float k = speed * s.speed;
        if (s.speedParameter.Length > 0 && values.TryGetValue(s.speedParameter, out var p)) k *= p.value;
        return k;
    }

    /// <summary>Advances every layer by <paramref name="dt"/> seconds of its clock.</summary>
    internal void Advance(float dt)
    {
        EnsureReady();
        if (controller is null) return;
        for (int i = 0; i < layerRuns.Length && IsActiveAndEnabled; i++) AdvanceLayer(i, dt);
    }

    void AdvanceLayer(int index, float dt)
    {
        var run = layerRuns[index];
        var layer = controller!.layers[index];
        // Each pass handles one state; a transition or an event's Play gives the next state its first frame now.
        // One transition per layer and frame, so two states whose conditions both hold cannot spin.
        bool transitioned = false;
        for (int guard = 0; guard < 8 && run.state is { } state; guard++)
        {
            int generation = run.generation;
            double before = run.time;
            bool inclusive = run.fresh;
            if (!run.fresh) run.time += dt * StateSpeed(state);
            if (run.time < 0) run.time = 0;
            run.fresh = false;
            dt = 0f;

            if (state.clip is { } clip)
            {
                ApplyPose(clip, ClipTime(clip, run.time));
                if (!IsActiveAndEnabled || run.generation != generation) { if (IsActiveAndEnabled) continue; return; }
                FireEvents(clip, before, run.time, inclusive, run, generation);
                if (!IsActiveAndEnabled) return;
                if (run.generation != generation) continue;
            }
            if (transitioned || !TryTransition(layer, run)) return;
            transitioned = true;
        }
    }

    static float ClipTime(AnimationClip clip, double time)
    {
        float len = clip.length;
        if (len <= 0f) return 0f;
        if (!clip.loop) return time >= len ? len : (float)time;
        return (float)(time - Math.Floor(time / len) * len);
    }

    void ApplyPose(AnimationClip clip, float t)
    {
        var list = BindingsFor(clip);
        for (int i = 0; i < list.Length; i++)
            list[i]?.Apply(clip.tracks[i], t);
    }

    PropertyBinding?[] BindingsFor(AnimationClip clip)
    {
        if (bindings.TryGetValue(clip, out var list)) return list;
        list = new PropertyBinding?[clip.tracks.Count];
        for (int i = 0; i < list.Length; i++)
        {
            var tr = clip.tracks[i];
            list[i] = PropertyBinding.Resolve(Owner, tr.path, tr.component, tr.property, out var why);
            if (list[i] is null)
                Log.Warning($"Animation clip '{clip.Id}' on '{Owner.Name}': track {tr.component}.{tr.property} at '{tr.path}' is not bound: {why}");
        }
        bindings[clip] = list;
        return list;
    }

    // Events in (before, after], or [before, after] on the state's first frame; each pass of a loop fires again.
    void FireEvents(AnimationClip clip, double before, double after, bool inclusive, LayerRun run, int generation)
    {
        var events = clip.sortedEvents;
        if (events.Length == 0) return;
        float len = clip.length;
        if (!clip.loop || len <= 0f)
        {
            double lo = Math.Min(before, len), hi = Math.Min(after, len);
            if (!inclusive && hi <= lo) return;
            FireRange(clip, lo, hi, inclusive, run, generation);
            return;
        }
        long p0 = (long)Math.Floor(before / len), p1 = (long)Math.Floor(after / len);
        if (p1 - p0 > 64) p0 = p1 - 64; // a huge step fires a bounded number of passes
        for (long p = p0; p <= p1; p++)
        {
            double lo = p == p0 ? before - p * len : 0, hi = p == p1 ? after - p * len : len;
            if (!FireRange(clip, lo, hi, p != p0 || inclusive, run, generation)) return;
        }
    }

    bool FireRange(AnimationClip clip, double lo, double hi, bool inclusive, LayerRun run, int generation)
    {
        foreach (var e in clip.sortedEvents)
        {
            if (e.time > hi) break;
            if (e.time < lo || (!inclusive && e.time == lo)) continue;
            int got = OperationInvoker.Invoke(Owner, e.function, e.Argument);
            // Skipped, and told once per clip: every copy of a template would otherwise repeat it.
            if (got == 0 && clip.NoteMissingReceiver(e.function))
                Log.Warning($"Animation event '{e.function}' of clip '{clip.Id}' on '{Owner.Name}' has no receiver; it is skipped");
            if (!IsActiveAndEnabled || run.generation != generation) return false;
        }
        return true;
    }

    bool TryTransition(AnimatorLayer layer, LayerRun run)
    {
        var current = run.state!;
        foreach (var t in layer.anyStateTransitions)
        {
            if (!t.canTransitionToSelf && t.to == current.name) continue;
            if (Take(t, layer, run)) return true;
        }
        foreach (var t in current.transitions)
            if (Take(t, layer, run)) return true;
        return false;
    }

    bool Take(AnimatorTransition t, AnimatorLayer layer, LayerRun run)
    {
        if (!t.hasExitTime && t.conditions.Count == 0) return false;
        if (t.hasExitTime)
        {
            float len = run.state!.clip?.length ?? 0f;
            double n = len > 0f ? run.time / len : 1.0;
            if (n < t.exitTime) return false;
        }
        foreach (var c in t.conditions)
            if (!Holds(c)) return false;
        var target = layer.FindState(t.to);
        if (target is null)
        {
            Warn($"to:{t.to}", $"Animator on '{Owner.Name}': transition to unknown state '{t.to}'");
            return false;
        }
        foreach (var c in t.conditions)
            if (values.TryGetValue(c.parameter, out var p) && p.type == AnimatorParameterType.Trigger)
                values[c.parameter] = (p.type, 0f);
        Enter(controller!.layers.IndexOf(layer), target, t.offset);
        return true;
    }

    bool Holds(AnimatorCondition c)
    {
        if (!values.TryGetValue(c.parameter, out var p)) return false;
        return c.mode switch
        {
            ConditionMode.If => p.value != 0f,
            ConditionMode.IfNot => p.value == 0f,
            ConditionMode.Greater => p.value > c.threshold,
            ConditionMode.Less => p.value < c.threshold,
            ConditionMode.Equals => p.value == c.threshold,
            ConditionMode.NotEqual => p.value != c.threshold,
            _ => false,
        };
    }

    void Warn(string key, string text)
    {
        reported ??= new HashSet<string>();
        if (reported.Add(key)) Log.Warning(text);
    }
}
