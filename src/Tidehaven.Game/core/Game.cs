using System.Globalization;
using Tidehaven.Engine;
using Tidehaven.Game.Persistence;

namespace Tidehaven.Game.Core;

/// <summary>The current selection, unique identifiers, and small helpers shared by the systems.</summary>
public class Game : SaveLoad
{
    static Game? _instance;
    IGameSelectable? _selected;

    /// <summary>The time behind the last identifier handed out.</summary>
    [NonSerialized] public DateTime lastT;
    [NonSerialized] public bool loaded;

    /// <summary>Never registers itself: always the first one the scene search finds, inactive ones included.</summary>
    public static Game? instance => Singleton.Find(ref _instance, includeInactive: true);

    public override void save() { }
    public override void load() { }

    /// <summary>The current selection. A new value deselects the old one first; the same value changes nothing.</summary>
    public IGameSelectable? selected
    {
        get => _selected;
        set
        {
            if (ReferenceEquals(value, _selected)) return;
            _selected?.deselect();
            _selected = value;
            value?.select();
        }
    }

    /// <summary>A new identifier from the clock's 64-bit date value; two in a row never repeat.</summary>
    public string getUID()
    {
        while (lastT.ToBinary() == DateTime.Now.ToBinary()) { }
        lastT = DateTime.Now;
        return lastT.ToBinary().ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The box around an interface rectangle's four world corners, grown from the first one.</summary>
    public static Bounds getRectSize(RectTransform rect)
    {
        Span<System.Numerics.Vector3> corners = stackalloc System.Numerics.Vector3[4];
        rect.GetWorldCorners(corners);
        return getRectSize(corners);
    }

    /// <summary>The world box around four corners, grown from the first one.</summary>
    public static Bounds getRectSize(ReadOnlySpan<System.Numerics.Vector3> worldCorners)
    {
        var bounds = new Bounds(worldCorners[0], System.Numerics.Vector3.Zero);
        for (int i = 1; i < worldCorners.Length; i++) bounds.Encapsulate(worldCorners[i]);
        return bounds;
    }

    /// <summary>
    /// Spreads per-frame work over <paramref name="n"/> frames: true every n-th frame, at a phase drawn once into
    /// <paramref name="offset"/> (the caller keeps it; -1 means not drawn yet).
    /// </summary>
    public static bool waitFrames(ref int offset, int n)
    {
        if (offset == -1) offset = Rand.Range(0, n);
        return (offset + Engine.Time.FrameCount) % n == 0;
    }
}
