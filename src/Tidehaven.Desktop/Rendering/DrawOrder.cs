using Tidehaven.Engine;

namespace Tidehaven.Desktop.Rendering;

/// <summary>
/// The same order as <see cref="RenderRegistry.InDrawOrder"/> (sorting layer, order in layer, height y,
/// registration), sorted into buffers that are kept from frame to frame so that drawing thousands of renderers
/// allocates nothing.
/// </summary>
public sealed class DrawOrder
{
    struct SortKey
    {
        public int Layer, Order, Sequence;
        public float Height;
    }

    sealed class ByKey : IComparer<SortKey>
    {
        public int Compare(SortKey a, SortKey b)
        {
            if (a.Layer != b.Layer) return a.Layer < b.Layer ? -1 : 1;
            if (a.Order != b.Order) return a.Order < b.Order ? -1 : 1;
            int c = a.Height.CompareTo(b.Height);
            return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
        }
    }

    static readonly ByKey comparer = new();
    SortKey[] keys = new SortKey[256];
    Renderer[] items = new Renderer[256];
    string? lastLayerName;
    int lastLayerIndex;

    public int Count { get; private set; }
    public Renderer this[int index] => items[index];

    /// <summary>Fills the buffers with the enabled renderers of the registry that the culling mask lets through.</summary>
    public void Sort(IReadOnlyList<Renderer> registered, int cullingMask)
    {
        if (keys.Length < registered.Count)
        {
            int size = Math.Max(registered.Count, keys.Length * 2);
            keys = new SortKey[size];
            items = new Renderer[size];
        }
        int n = 0;
        for (int i = 0; i < registered.Count; i++)
        {
            var r = registered[i];
            if (!r.IsActiveAndEnabled || (cullingMask & (1 << r.Owner.Layer)) == 0) continue;
            keys[n] = new SortKey { Layer = LayerIndex(r.sortingLayerName), Order = r.sortingOrder, Height = r.Owner.Position.Y, Sequence = i };
            items[n] = r;
            n++;
        }
        Array.Clear(items, n, Count > n ? Count - n : 0);
        Count = n;
        lastLayerName = null;
        Array.Sort(keys, items, 0, n, comparer);
    }

    // Most renderers of a frame share a handful of layer names.
    int LayerIndex(string name)
    {
        if (!ReferenceEquals(name, lastLayerName))
        {
            lastLayerName = name;
            lastLayerIndex = SortingLayers.IndexOf(name);
        }
        return lastLayerIndex;
    }
}
