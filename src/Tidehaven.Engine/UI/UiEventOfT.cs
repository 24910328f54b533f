namespace Tidehaven.Engine;

/// <summary>
/// A change event carrying the new value: authored <see cref="calls"/> run with their own authored argument, then the
/// listeners added from code receive the value.
/// </summary>
[Serializable]
public sealed class UiEvent<T>
{
    public List<Binding> calls = new();
    [NonSerialized] List<Action<T>>? listeners;

    public int ListenerCount => listeners?.Count ?? 0;
    public void AddListener(Action<T> listener) => (listeners ??= new()).Add(listener);
    public void RemoveListener(Action<T> listener) => listeners?.Remove(listener);
    public void RemoveAllListeners() => listeners?.Clear();

    /// <summary>Runs the calls (one without a target acts on <paramref name="defaultTarget"/>), then the listeners with <paramref name="value"/>.</summary>
    public void Invoke(T value, SceneObject? defaultTarget = null)
    {
        UiEventCalls.Run(calls, defaultTarget);
        if (listeners is not { Count: > 0 }) return;
        var copy = UiEventCalls.Snapshot(listeners, out int count);
        try
        {
            for (int i = 0; i < count; i++)
            {
                var l = copy[i];
                try { l(value); }
                catch (Exception ex) { UiEventCalls.Report(l, ex); }
            }
        }
        finally { UiEventCalls.Release(copy, count); }
    }
}
