namespace Tidehaven.Engine;

/// <summary>
/// Components that take one per-frame callback, in the order they were enabled. Removal leaves a hole that the
/// next pass compacts, so lists can change while they are being walked.
/// </summary>
internal sealed class CallbackList
{
    readonly List<Component?> items = new();
    readonly Func<Component, int> getSlot;
    readonly Action<Component, int> setSlot;
    int holes;

    public CallbackList(Func<Component, int> getSlot, Action<Component, int> setSlot)
    {
        this.getSlot = getSlot;
        this.setSlot = setSlot;
    }

    public int Count => items.Count - holes;

    public void Add(Component c)
    {
        if (getSlot(c) >= 0) return;
        setSlot(c, items.Count);
        items.Add(c);
    }

    public void Remove(Component c)
    {
        int slot = getSlot(c);
        if (slot < 0) return;
        items[slot] = null;
        setSlot(c, -1);
        holes++;
    }

    /// <summary>Calls each member present when the walk began and still live when its turn comes.</summary>
    public void Run(Action<Component> call)
    {
        Compact();
        int count = items.Count;
        for (int i = 0; i < count; i++)
        {
            var c = items[i];
            if (c is null || !c.live || c.destroyed) continue;
            call(c);
        }
    }

    void Compact()
    {
        if (holes == 0) return;
        int w = 0;
        for (int r = 0; r < items.Count; r++)
        {
            var c = items[r];
            if (c is null) continue;
            setSlot(c, w);
            items[w++] = c;
        }
        items.RemoveRange(w, items.Count - w);
        holes = 0;
    }
}
