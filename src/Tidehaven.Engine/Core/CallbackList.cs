using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Tidehaven.Engine;

/// <summary>
/// Components that take one per-frame callback, in the order they were enabled. Removal leaves a hole that the
/// next pass compacts, so lists can change while they are being walked.
/// </summary>
internal sealed class CallbackList
{
    Component?[] items = new Component?[16];
    int size;
    readonly Func<Component, int> getSlot;
    readonly Action<Component, int> setSlot;
    int holes;

    public CallbackList(Func<Component, int> getSlot, Action<Component, int> setSlot)
    {
        this.getSlot = getSlot;
        this.setSlot = setSlot;
    }

    public int Count => size - holes;

    public void Add(Component c)
    {
        if (getSlot(c) >= 0) return;
        if (size == items.Length) Array.Resize(ref items, items.Length * 2);
        setSlot(c, size);
        items[size++] = c;
    }

    public void Remove(Component c)
    {
        int slot = getSlot(c);
        if (slot < 0) return;
        items[slot] = null;
        setSlot(c, -1);
        holes++;
    }

    /// <summary>
    /// Calls each member present when the walk began and still live when its turn comes. The call is a struct, so
    /// the loop is compiled for it and calls the hook directly; an exception stops only that member's call.
    /// </summary>
    public void Run<TCall>(TCall call) where TCall : struct, ICallbackCall
    {
        Compact();
        int count = size;
        int i = 0;
        // The walk is entered once and again only after a member threw, so the loop itself holds no handler.
        while (i < count)
        {
            Component? current = null;
            try
            {
                var array = items;
                for (; i < count; i++)
                {
                    // A member enabled during the walk may have grown the array; the slots are the new one's then.
                    if (!ReferenceEquals(array, items)) array = items;
                    // No bounds check: count is at most size, which the array always holds.
                    var c = Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(array), i);
                    if (c is null || !c.live || c.destroyed) continue;
                    current = c;
                    call.Call(c);
                }
            }
            catch (Exception ex)
            {
                Runtime.ReportCallbackException(current!, call.Name, ex);
                i++;
            }
        }
    }

    void Compact()
    {
        if (holes == 0) return;
        int w = 0;
        for (int r = 0; r < size; r++)
        {
            var c = items[r];
            if (c is null) continue;
            setSlot(c, w);
            items[w++] = c;
        }
        Array.Clear(items, w, size - w);
        size = w;
        holes = 0;
    }
}

/// <summary>One of the per-frame hooks, for <see cref="CallbackList.Run{TCall}"/>.</summary>
internal interface ICallbackCall
{
    string Name { get; }
    void Call(Component c);
}

internal readonly struct UpdateCall : ICallbackCall
{
    public string Name => "OnUpdate";
    public void Call(Component c) => c.CallUpdate();
}

internal readonly struct FixedUpdateCall : ICallbackCall
{
    public string Name => "OnFixedUpdate";
    public void Call(Component c) => c.CallFixedUpdate();
}

internal readonly struct LateUpdateCall : ICallbackCall
{
    public string Name => "OnLateUpdate";
    public void Call(Component c) => c.CallLateUpdate();
}
