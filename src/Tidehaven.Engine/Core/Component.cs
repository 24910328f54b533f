using System.Collections;
using System.Reflection;

namespace Tidehaven.Engine;

/// <summary>
/// A behaviour on a scene object. Its callbacks, in the order they run, and what is safe in each:
/// <list type="number">
/// <item>OnCreate: once, at the object's first activation (inside a content load or a copy, after the whole tree is
/// built). OnEnable: at each activation. Both run inside the call that activated the object.</item>
/// <item>OnStart: once, before its first update, at the frame's next pass of pending starts (the frame's beginning,
/// after each fixed step, just before the updates).</item>
/// <item>OnFixedUpdate (per fixed step of scaled time), OnUpdate, then, after the routines, OnLateUpdate.</item>
/// <item>OnDisable: when the component or its object goes off, and before OnDestroy.</item>
/// <item>OnDestroy: at the end of the frame in which it or its object was destroyed, if it was ever created.</item>
/// <item>OnFocus and OnQuit: from the host, between frames; OnQuit before everything is torn down.</item>
/// </list>
/// In every callback: objects made there are created and enabled at once (they start before their first update,
/// and a list being walked, such as this frame's updates, does not take them in); Destroy only marks (the object
/// reads as absent at once, its callbacks run at the end of the frame, in the same pass when called from
/// OnDestroy). A routine can be started wherever the object is still active: in OnDisable only when the component
/// alone went off (the routine then runs on), never in OnDisable of an object going off or in OnDestroy (refused
/// with an error). Load scenes asynchronously from anywhere; a synchronous load tears the old scenes down before it
/// returns, so it belongs in OnUpdate, a routine or an event, not in OnDisable, OnDestroy or OnQuit.
/// </summary>
public abstract class Component : EngineObject
{
    bool enabled = true;
    internal SceneObject owner = null!;
    internal bool created, live, started, startQueued;
    internal int updateSlot = -1, fixedSlot = -1, lateSlot = -1;
    internal CallbackMask callbacks;
    // The routines this component hosts (ended ones leave at the next routine step).
    internal List<Routine>? routines;
    internal int pendingDelays;

    public SceneObject Owner => owner;
    public override string Name { get => owner.Name; set => owner.Name = value; }
    public string Tag => owner.Tag;
    public bool CompareTag(string tag) => owner.CompareTag(tag);

    /// <summary>Enabled flag of the component itself; callbacks run only while it and its object are active.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            Runtime.Current.Refresh(this);
        }
    }

    public bool IsActiveAndEnabled => live && !destroyed;

    /// <summary>Sets the flag before the component is attached (loaders and copies), without callbacks.</summary>
    internal void SetEnabledFlag(bool value) => enabled = value;

    // --- lifecycle hooks -------------------------------------------------------------------------------------

    /// <summary>Once, when the object is first active in the hierarchy (not before, even if created inactive).</summary>
    protected virtual void OnCreate() { }
    protected virtual void OnEnable() { }
    /// <summary>Once, before the first update after the component was first enabled.</summary>
    protected virtual void OnStart() { }
    protected virtual void OnUpdate() { }
    /// <summary>On each fixed step of scaled time; never at time scale 0.</summary>
    protected virtual void OnFixedUpdate() { }
    /// <summary>After every component's update and the routines of the frame.</summary>
    protected virtual void OnLateUpdate() { }
    protected virtual void OnDisable() { }
    /// <summary>At the end of the frame in which the component or its object was destroyed, if it was ever created.</summary>
    protected virtual void OnDestroy() { }
    protected virtual void OnFocus(bool hasFocus) { }
    /// <summary>Before the surviving objects are destroyed at the end of the run.</summary>
    protected virtual void OnQuit() { }
    protected virtual void OnBecameVisible() { }
    protected virtual void OnBecameInvisible() { }

    /// <summary>Engine-side registration (renderers, colliders, cameras) that must not depend on overrides calling base.</summary>
    internal virtual void EngineEnable() { }
    internal virtual void EngineDisable() { }

    // The host calls the hooks through these, so that game code overrides them as plain protected members.
    internal void CallCreate() => OnCreate();
    internal void CallEnable() => OnEnable();
    internal void CallStart() => OnStart();
    internal void CallUpdate() => OnUpdate();
    internal void CallFixedUpdate() => OnFixedUpdate();
    internal void CallLateUpdate() => OnLateUpdate();
    internal void CallDisable() => OnDisable();
    internal void CallDestroy() => OnDestroy();
    internal void CallFocus(bool hasFocus) => OnFocus(hasFocus);
    internal void CallQuit() => OnQuit();
    internal void CallBecameVisible() => OnBecameVisible();
    internal void CallBecameInvisible() => OnBecameInvisible();

    // --- object access ---------------------------------------------------------------------------------------

    public T? GetComponent<T>() where T : class => owner.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => owner.TryGetComponent(out component);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => owner.GetComponentInParent<T>(includeInactive);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => owner.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => owner.GetComponentsInChildren<T>(includeInactive);

    // --- routines and delayed calls --------------------------------------------------------------------------

    /// <summary>Starts a routine hosted by this component; its first segment runs before this returns.</summary>
    public Routine StartRoutine(IEnumerator body) => Runtime.Current.Routines.Start(this, body);
    public void StopRoutine(Routine? routine) => routine?.Stop();
    public void StopAllRoutines() => Runtime.Current.Routines.StopAll(this);

    /// <summary>Calls the named parameterless operation of this component after a delay (0 = next frame).</summary>
    public void Invoke(string operation, float delay, bool realTime = false)
    {
        var method = FindOperation(GetType(), operation);
        if (method is null)
        {
            Log.Error($"Invoke: '{GetType().Name}' on '{Name}' has no operation '{operation}'");
            return;
        }
        Runtime.Current.Delays.Add(this, operation, () => method.Invoke(this, null), delay, realTime);
    }

    /// <summary>Runs an action after a delay (0 = next frame); cancelled when this component is destroyed.</summary>
    public void After(float delay, Action action, bool realTime = false) =>
        Runtime.Current.Delays.Add(this, null, action, delay, realTime);

    public void CancelInvoke(string? operation = null) => Runtime.Current.Delays.Cancel(this, operation);
    public bool IsInvoking(string? operation = null) => Runtime.Current.Delays.IsPending(this, operation);

    internal static MethodInfo? FindOperation(Type type, string name)
    {
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly,
                null, Type.EmptyTypes, null);
            if (m is not null) return m;
        }
        return null;
    }

    public override string ToString() => destroyed ? $"{GetType().Name} (destroyed)" : $"{owner?.Name} ({GetType().Name})";
}

[Flags]
internal enum CallbackMask
{
    None = 0,
    Update = 1,
    FixedUpdate = 2,
    LateUpdate = 4,
}

internal static class CallbackTable
{
    static readonly Dictionary<Type, CallbackMask> cache = new();

    public static CallbackMask For(Type type)
    {
        lock (cache)
        {
            if (cache.TryGetValue(type, out var mask)) return mask;
            mask = CallbackMask.None;
            if (Overrides(type, "OnUpdate")) mask |= CallbackMask.Update;
            if (Overrides(type, "OnFixedUpdate")) mask |= CallbackMask.FixedUpdate;
            if (Overrides(type, "OnLateUpdate")) mask |= CallbackMask.LateUpdate;
            cache[type] = mask;
            return mask;
        }
    }

    static bool Overrides(Type type, string name)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, null, Type.EmptyTypes, null);
        return m is not null && m.DeclaringType != typeof(Component);
    }
}
