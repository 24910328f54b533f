using Tidehaven.Engine;

namespace Tidehaven.Game.Core;

/// <summary>The managers' instance accessors: the registered object, else the first one the scene search finds.</summary>
public static class Singleton
{
    // Types whose last search found nothing in the watched runtime. A miss stands until a component of that type
    // is added or has its object switched on or moved: other objects coming and going cannot make it findable.
    static readonly List<(Type type, bool includeInactive)> misses = new();
    static Runtime? watched;

    /// <summary>
    /// Returns <paramref name="field"/> while it exists; otherwise searches the loaded scenes and keeps what it finds.
    /// A search that finds nothing is not repeated until a component of type <typeparamref name="T"/> appears.
    /// </summary>
    public static T? Find<T>(ref T? field, bool includeInactive) where T : Component
    {
        if (field.Exists()) return field;
        if (!Runtime.HasCurrent) return field = null;
        var runtime = Runtime.Current;
        if (runtime != watched) Watch(runtime);
        else if (IsMiss(typeof(T), includeInactive)) return field = null;
        field = runtime.FindFirst<T>(includeInactive);
        if (field is null) misses.Add((typeof(T), includeInactive));
        return field;
    }

    /// <summary>A manager's screen counts as open while its object is active in the hierarchy.</summary>
    public static bool IsOpen(SceneObject? screen) => screen.Exists() && screen!.ActiveInHierarchy;

    static void Watch(Runtime runtime)
    {
        if (watched is not null) watched.ComponentChanged -= Forget;
        misses.Clear();
        watched = runtime;
        runtime.ComponentChanged += Forget;
    }

    static bool IsMiss(Type type, bool includeInactive)
    {
        foreach (var miss in misses)
            if (miss.type == type && miss.includeInactive == includeInactive) return true;
        return false;
    }

    static void Forget(Component component)
    {
        for (int i = misses.Count - 1; i >= 0; i--)
            if (misses[i].type.IsInstanceOfType(component)) misses.RemoveAt(i);
    }
}
