namespace Tidehaven.Desktop.Rendering;

/// <summary>
/// Screen-space drawing after every camera: the UI's canvases, overlays, diagnostics. Hooks run in ascending sort
/// order (ties in registration order), straight onto the window with nothing clipped.
/// </summary>
public sealed class CanvasPass
{
    sealed class Hook
    {
        public required Func<int> SortOrder;
        public required Action Draw;
        public required long Sequence;
    }

    readonly List<Hook> hooks = new();
    readonly List<Hook> ordered = new();
    long sequence;

    public int Count => hooks.Count;

    /// <summary>Adds a hook; dispose the result to remove it. The sort order is read every frame.</summary>
    public IDisposable Add(Func<int> sortOrder, Action draw)
    {
        var hook = new Hook { SortOrder = sortOrder, Draw = draw, Sequence = sequence++ };
        hooks.Add(hook);
        return new Removal(() => hooks.Remove(hook));
    }

    public IDisposable Add(int sortOrder, Action draw) => Add(() => sortOrder, draw);

    internal void Run(Action? afterEach = null)
    {
        if (hooks.Count == 0) return;
        ordered.Clear();
        ordered.AddRange(hooks);
        var keys = ordered.ConvertAll(h => (order: h.SortOrder(), h.Sequence));
        var index = Enumerable.Range(0, ordered.Count).ToArray();
        Array.Sort(index, (a, b) => keys[a].order != keys[b].order ? keys[a].order.CompareTo(keys[b].order) : keys[a].Sequence.CompareTo(keys[b].Sequence));
        foreach (int i in index)
        {
            try { ordered[i].Draw(); }
            catch (Exception ex) { Engine.Log.Exception(ex, "Exception in a canvas drawing hook"); }
            afterEach?.Invoke();
        }
    }

    sealed class Removal(Action remove) : IDisposable
    {
        Action? pending = remove;
        public void Dispose() { pending?.Invoke(); pending = null; }
    }
}
