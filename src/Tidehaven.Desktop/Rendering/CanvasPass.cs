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
    readonly List<(int order, long sequence)> keys = new();

    static bool Before((int order, long sequence) a, (int order, long sequence) b) =>
        a.order != b.order ? a.order < b.order : a.sequence < b.sequence;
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
        // Sort orders are read once a frame; an insertion sort of the few hooks allocates nothing.
        ordered.Clear();
        keys.Clear();
        foreach (var h in hooks)
        {
            var key = (h.SortOrder(), h.Sequence);
            int at = keys.Count;
            while (at > 0 && Before(key, keys[at - 1])) at--;
            keys.Insert(at, key);
            ordered.Insert(at, h);
        }
        for (int i = 0; i < ordered.Count; i++)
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
