namespace Tidehaven.Engine;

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
