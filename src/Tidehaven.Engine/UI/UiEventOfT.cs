namespace Tidehaven.Engine;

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
