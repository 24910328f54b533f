using System.Numerics;

namespace Tidehaven.Engine;

/// <summary>
/// What a UI component hands to the draw list and the layout, written value by value into the UI system's record
/// of the last frame. The fields of UI components are public and are written by content, animations and game code
/// alike, so the record is how a change is noticed: writing a value that differs from the recorded one marks the
/// UI dirty.
/// </summary>
internal interface IUiState
{
    void WriteState(ref UiStateWriter w);
}

/// <summary>Compares values with the record at consecutive slots and stores them; <see cref="Changed"/> tells.</summary>
internal struct UiStateWriter
{
    int[] values;
    object?[] refs;
    Color[] colours;
    int vi, ri, ci;
    public bool Changed;

    public UiStateWriter(int[] values, object?[] refs, Color[] colours)
    {
        this.values = values;
        this.refs = refs;
        this.colours = colours;
        vi = ri = ci = 0;
        Changed = false;
    }

    public readonly int[] Values => values;
    public readonly object?[] Refs => refs;
    public readonly Color[] Colours => colours;

    public void Add(int v)
    {
        if (vi == values.Length) Array.Resize(ref values, Math.Max(64, values.Length * 2));
        if (values[vi] != v) { values[vi] = v; Changed = true; }
        vi++;
    }

    // Bitwise, so a NaN that stays NaN is no change.
    public void Add(float v) => Add(BitConverter.SingleToInt32Bits(v));
    public void Add(bool v) => Add(v ? 1 : 0);
    public void Add(Vector2 v) { Add(v.X); Add(v.Y); }
    public void Add(Color c)
    {
        if (ci == colours.Length) Array.Resize(ref colours, Math.Max(64, colours.Length * 2));
        ref var slot = ref colours[ci++];
        // Bitwise, like the other values.
        if (BitConverter.SingleToInt32Bits(slot.R) != BitConverter.SingleToInt32Bits(c.R) || BitConverter.SingleToInt32Bits(slot.G) != BitConverter.SingleToInt32Bits(c.G)
            || BitConverter.SingleToInt32Bits(slot.B) != BitConverter.SingleToInt32Bits(c.B) || BitConverter.SingleToInt32Bits(slot.A) != BitConverter.SingleToInt32Bits(c.A))
        {
            slot = c;
            Changed = true;
        }
    }

    /// <summary>Small values (flags, enums) packed into one slot: each takes <paramref name="bits"/> bits.</summary>
    public static int Pack(int packed, int value, int bits) => (packed << bits) | (value & ((1 << bits) - 1));

    public void AddRef(object? o)
    {
        if (ri == refs.Length) Array.Resize(ref refs, Math.Max(64, refs.Length * 2));
        if (!ReferenceEquals(refs[ri], o)) { refs[ri] = o; Changed = true; }
        ri++;
    }

    /// <summary>A string counts as changed only when its characters differ: code that sets the same text again
    /// each frame (a clock's label) changes nothing.</summary>
    public void AddText(string? t)
    {
        if (ri == refs.Length) Array.Resize(ref refs, Math.Max(64, refs.Length * 2));
        if (!ReferenceEquals(refs[ri], t))
        {
            if (!string.Equals(refs[ri] as string, t, StringComparison.Ordinal)) Changed = true;
            refs[ri] = t;
        }
        ri++;
    }

    /// <summary>Drops what is recorded past the current slots (a shorter record after a rebuild).</summary>
    public readonly void ClearRest() => Array.Clear(refs, ri, refs.Length - ri);
}
