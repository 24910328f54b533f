using Tidehaven.Engine;

namespace Tidehaven.Game.Core;

/// <summary>The managers' instance accessors: the registered object, else the first one the scene search finds.</summary>
public static class Singleton
{
    /// <summary>Returns <paramref name="field"/> while it exists; otherwise searches the loaded scenes and keeps what it finds.</summary>
    public static T? Find<T>(ref T? field, bool includeInactive) where T : Component
    {
        if (field.Exists()) return field;
        field = Runtime.HasCurrent ? Runtime.Current.FindFirst<T>(includeInactive) : null;
        return field;
    }

    /// <summary>A manager's screen counts as open while its object is active in the hierarchy.</summary>
    public static bool IsOpen(SceneObject? screen) => screen.Exists() && screen!.ActiveInHierarchy;
}
