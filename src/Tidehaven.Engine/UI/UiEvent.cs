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
        if (listeners is not { Count: > 0 }) return;
        var copy = UiEventCalls.Snapshot(listeners, out int count);
        try
        {
            for (int i = 0; i < count; i++)
            {
                var l = copy[i];
                try { l(); }
                catch (Exception ex) { UiEventCalls.Report(l, ex); }
            }
        }
        finally { UiEventCalls.Release(copy, count); }
    }
}

static class UiEventCalls
{
    internal static void Run(List<Binding> calls, SceneObject? defaultTarget)
    {
        if (calls.Count == 0) return;
        // Binding.Invoke logs its own failures and never throws for the operation's exceptions.
        var copy = Snapshot(calls, out int count);
        try
        {
            for (int i = 0; i < count; i++) copy[i].Invoke(defaultTarget);
        }
        finally { Release(copy, count); }
    }

    /// <summary>
    /// The list as it is now, to walk while a call adds or removes listeners (or fires the event again). Rented, not
    /// made: a fight's push button is clicked every second or two.
    /// </summary>
    internal static T[] Snapshot<T>(List<T> list, out int count)
    {
        count = list.Count;
        var copy = System.Buffers.ArrayPool<T>.Shared.Rent(count);
        list.CopyTo(copy);
        return copy;
    }

    internal static void Release<T>(T[] copy, int count)
    {
        Array.Clear(copy, 0, count);
        System.Buffers.ArrayPool<T>.Shared.Return(copy);
    }

    internal static void Report(Delegate listener, Exception ex) =>
        Log.Exception(ex, $"Exception in UI listener {listener.Method.DeclaringType?.Name}.{listener.Method.Name}");
}
