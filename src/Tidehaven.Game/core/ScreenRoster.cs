using System.Reflection;
using Tidehaven.Engine;

namespace Tidehaven.Game.Core;

/// <summary>
/// Every screen of the game in one table, built from the <see cref="ScreenRoleAttribute"/> of each
/// <see cref="IScreen"/> type: "is a screen open that blocks X" for the clock, the save gate, walking, the HUD, the
/// panel keys and the camera, and the one handler of Escape, which goes to the open screen drawn on top that takes
/// it. A screen counts as open while its manager's screen object is active, however it was switched on (a call, an
/// animation, a cinematic), so the questions read the screens when they are asked; each manager is found through
/// its own <c>instance</c> accessor, so its look-up rule holds here too.
/// </summary>
public static class ScreenRoster
{
    sealed class Member
    {
        public Member(Type type, ScreenRoleAttribute role, Func<IScreen?>? instance)
        {
            Type = type;
            Role = role;
            Instance = instance;
        }

        public Type Type { get; }
        public ScreenRoleAttribute Role { get; }
        public Func<IScreen?>? Instance { get; }
        public bool open;
        public long openedAt;

        public IScreen? Find() => Instance?.Invoke() is { } screen && (screen is not EngineObject o || o.Exists()) ? screen : null;
    }

    static readonly ScreenRoleAttribute NoRole = new();
    static readonly Member[] members = Collect();
    static readonly Member[] escapeTakers = members.Where(m => m.Role.Escape).ToArray();
    // One list of members a gate, by the gate's bit.
    static readonly Member[][] byGate = Enumerable.Range(0, 32)
        .Select(bit => members.Where(m => ((m.Role.Blocks | m.Role.Needed) & (Blocks)(1 << bit)) != 0).ToArray()).ToArray();

    static Runtime? tickedRuntime;
    static int tickedFrame = -1;
    static long openings;

    /// <summary>The screen types of the roster, in a stable order.</summary>
    public static IReadOnlyList<Type> Screens { get; } = members.Select(m => m.Type).ToArray();

    /// <summary>The role a roster type declares; an empty role for a type without the attribute.</summary>
    public static ScreenRoleAttribute RoleOf(Type type) => type.GetCustomAttribute<ScreenRoleAttribute>() ?? NoRole;

    /// <summary>Whether the type has the public static <c>instance</c> accessor the roster finds it by.</summary>
    public static bool IsReachable(Type type) => Array.Find(members, m => m.Type == type)?.Instance is not null;

    /// <summary>
    /// Whether something holds <paramref name="gate"/> shut now: an open screen that blocks it, or a missing manager
    /// the gate needs. Several flags at once ask whether any of them is held.
    /// </summary>
    public static bool Blocked(Blocks gate)
    {
        int bits = (int)gate;
        if (bits == 0) return false;
        if ((bits & (bits - 1)) != 0)
        {
            for (int bit = 0; bit < 32; bit++)
                if ((bits & (1 << bit)) != 0 && Blocked((Blocks)(1 << bit))) return true;
            return false;
        }
        foreach (var member in byGate[System.Numerics.BitOperations.TrailingZeroCount(bits)])
        {
            var screen = member.Find();
            if (screen is null)
            {
                if ((member.Role.Needed & gate) != 0) return true;
                continue;
            }
            if ((member.Role.Blocks & gate) != 0 && screen.IsOpenFor(gate)) return true;
        }
        return false;
    }

    /// <summary>
    /// Once a frame, from the first screen manager that updates: notes the screens that opened since the last look
    /// (among screens drawn at the same order, the one opened last is on top) and gives Escape to the open screen on
    /// top that takes it. Nothing happens while a text field has the keyboard: Escape cancels the typing there.
    /// </summary>
    public static void Tick()
    {
        if (!Runtime.HasCurrent) return;
        var runtime = Runtime.Current;
        if (runtime == tickedRuntime && Time.FrameCount == tickedFrame) return;
        if (runtime != tickedRuntime)
        {
            foreach (var member in members) member.open = false;
            tickedRuntime = runtime;
        }
        tickedFrame = Time.FrameCount;
        foreach (var member in escapeTakers)
        {
            bool open = member.Find()?.IsOpenFor(Blocks.None) ?? false;
            if (open && !member.open) member.openedAt = ++openings;
            member.open = open;
        }
        if (Input.GetKeyDown(Key.Escape) && !UiSystem.IsTyping) FrontMost()?.OnEscape();
    }

    /// <summary>The open screen drawn on top of those that take Escape, or null.</summary>
    public static IScreen? FrontMost()
    {
        IScreen? best = null;
        int bestOrder = int.MinValue;
        long bestOpened = long.MinValue;
        foreach (var member in escapeTakers)
        {
            var screen = member.Find();
            if (screen is null || !screen.IsOpenFor(Blocks.None)) continue;
            int order = DrawOrder(screen.ScreenObject);
            if (best is null || order > bestOrder || (order == bestOrder && member.openedAt > bestOpened))
            {
                best = screen;
                bestOrder = order;
                bestOpened = member.openedAt;
            }
        }
        return best;
    }

    /// <summary>
    /// The canvas order a screen draws at: that of the canvas it sits in, or of a canvas of its own below it that
    /// draws higher. A screen without any canvas draws at the lowest order.
    /// </summary>
    public static int DrawOrder(SceneObject? screen)
    {
        if (!screen.Exists()) return int.MinValue;
        int order = int.MinValue;
        for (var o = screen; o is not null; o = o.Parent)
        {
            if (o.GetComponent<Canvas>() is { IsActiveAndEnabled: true } canvas)
            {
                order = canvas.EffectiveSortingOrder;
                break;
            }
        }
        foreach (var canvas in screen!.GetComponentsInChildren<Canvas>())
            if ((canvas.IsRoot || canvas.overrideSorting) && canvas.sortingOrder > order) order = canvas.sortingOrder;
        return order;
    }

    static Member[] Collect()
    {
        var found = new List<Member>();
        foreach (var type in typeof(ScreenRoster).Assembly.GetTypes().OrderBy(t => t.FullName, StringComparer.Ordinal))
        {
            if (!type.IsClass || type.IsAbstract || !typeof(IScreen).IsAssignableFrom(type)) continue;
            var getter = type.GetProperty("instance", BindingFlags.Public | BindingFlags.Static | BindingFlags.FlattenHierarchy)?.GetMethod;
            var instance = getter is not null && typeof(IScreen).IsAssignableFrom(getter.ReturnType)
                ? (Func<IScreen?>)Delegate.CreateDelegate(typeof(Func<IScreen?>), getter)
                : null;
            found.Add(new Member(type, RoleOf(type), instance));
        }
        return found.ToArray();
    }
}
