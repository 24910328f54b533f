namespace Tidehaven.Engine;

/// <summary>An authored call: an operation of a component on an object, with an optional text argument.</summary>
[Serializable]
public sealed class BindingEntry
{
    public SceneObject? target;
    /// <summary>Type name of the component on the target.</summary>
    public string component = "";
    public string method = "";
    public string argument = "";
}

/// <summary>
/// Runs authored binding entries. The content side supplies one; until it does, authored entries are reported and
/// skipped, while listeners added from code still run.
/// </summary>
public interface IBindingInvoker
{
    /// <summary>Calls the entry; <paramref name="value"/> is the event's own value (a slider's number), if any.</summary>
    void Invoke(BindingEntry entry, object? value);
}

public static class UiBindings
{
    public static IBindingInvoker? Invoker { get; set; }

    internal static void Run(List<BindingEntry> entries, object? value)
    {
        foreach (var e in entries)
        {
            if (Invoker is null)
            {
                Log.Error($"UI binding '{e.component}.{e.method}' has no invoker to run it");
                continue;
            }
            try { Invoker.Invoke(e, value); }
            catch (Exception ex) { Log.Exception(ex, $"Exception in UI binding '{e.component}.{e.method}'"); }
        }
    }

    internal static void Call(Delegate listener, Action call)
    {
        try { call(); }
        catch (Exception ex) { Log.Exception(ex, $"Exception in UI listener {listener.Method.DeclaringType?.Name}.{listener.Method.Name}"); }
    }
}

/// <summary>
/// A click list: authored entries (copied with the object) then the listeners added from code (not copied).
/// Each call is guarded, so one failing listener does not stop the rest.
/// </summary>
[Serializable]
public sealed class UiEvent
{
    public List<BindingEntry> bindings = new();
    [NonSerialized] List<Action>? listeners;

    public int ListenerCount => listeners?.Count ?? 0;
    public void AddListener(Action listener) => (listeners ??= new()).Add(listener);
    public void RemoveListener(Action listener) => listeners?.Remove(listener);
    public void RemoveAllListeners() => listeners?.Clear();

    public void Invoke()
    {
        UiBindings.Run(bindings, null);
        if (listeners is null) return;
        foreach (var l in listeners.ToArray()) UiBindings.Call(l, l);
    }
}

/// <summary>A change event carrying the new value; authored entries receive it as their dynamic argument.</summary>
[Serializable]
public sealed class UiEvent<T>
{
    public List<BindingEntry> bindings = new();
    [NonSerialized] List<Action<T>>? listeners;

    public int ListenerCount => listeners?.Count ?? 0;
    public void AddListener(Action<T> listener) => (listeners ??= new()).Add(listener);
    public void RemoveListener(Action<T> listener) => listeners?.Remove(listener);
    public void RemoveAllListeners() => listeners?.Clear();

    public void Invoke(T value)
    {
        UiBindings.Run(bindings, value);
        if (listeners is null) return;
        foreach (var l in listeners.ToArray()) UiBindings.Call(l, () => l(value));
    }
}
