namespace Tidehaven.Engine;

/// <summary>
/// A click list: authored <see cref="calls"/> (content <see cref="Binding"/>s, checked when the file loads and copied
/// with the object) then the listeners added from code (not copied). Each call is guarded, so one failing call does
/// not stop the rest.
/// </summary>
[Serializable]
public sealed class UiEvent
{
    public List<Binding> calls = new();
    [NonSerialized] List<Action>? listeners;

    public int ListenerCount => listeners?.Count ?? 0;
    public void AddListener(Action listener) => (listeners ??= new()).Add(listener);
    public void RemoveListener(Action listener) => listeners?.Remove(listener);
    public void RemoveAllListeners() => listeners?.Clear();

    /// <summary>Runs the calls, then the listeners. A call without a target acts on <paramref name="defaultTarget"/> (the widget's object).</summary>
    public void Invoke(SceneObject? defaultTarget = null)
    {
        UiEventCalls.Run(calls, defaultTarget);
        if (listeners is null) return;
        foreach (var l in listeners.ToArray()) UiEventCalls.Guard(l, l);
    }
}

static class UiEventCalls
{
    internal static void Run(List<Binding> calls, SceneObject? defaultTarget)
    {
        // Binding.Invoke logs its own failures and never throws for the operation's exceptions.
        foreach (var call in calls.ToArray()) call.Invoke(defaultTarget);
    }

    internal static void Guard(Delegate listener, Action call)
    {
        try { call(); }
        catch (Exception ex) { Log.Exception(ex, $"Exception in UI listener {listener.Method.DeclaringType?.Name}.{listener.Method.Name}"); }
    }
}
