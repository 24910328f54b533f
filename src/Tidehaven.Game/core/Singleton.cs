using Tidehaven.Engine;

namespace Tidehaven.Game.Core;

/// <summary>The managers' instance accessors: the registered object, else the first one the scene search finds.</summary>
public static class Singleton
{
    // Where a search found nothing, the scene structure it looked at: until that changes, nothing new can be found.
    static readonly Dictionary<(Type, bool), (Runtime runtime, int version)> misses = new();

    /// <summary>Returns <paramref name="field"/> while it exists; otherwise searches the loaded scenes and keeps what it finds.</summary>
    public static T? Find<T>(ref T? field, bool includeInactive) where T : Component
    {
        if (field.Exists()) return field;
        if (!Runtime.HasCurrent) return field = null;
        var runtime = Runtime.Current;
        var key = (typeof(T), includeInactive);
        if (misses.TryGetValue(key, out var miss) && miss.runtime == runtime && miss.version == runtime.StructureVersion)
            return field = null;
        field = runtime.FindFirst<T>(includeInactive);
        if (field is null) misses[key] = (runtime, runtime.StructureVersion);
        return field;
    }

    /// <summary>A manager's screen counts as open while its object is active in the hierarchy.</summary>
    public static bool IsOpen(SceneObject? screen) => screen.Exists() && screen!.ActiveInHierarchy;
}
