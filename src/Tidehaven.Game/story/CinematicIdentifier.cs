using Tidehaven.Engine;

namespace Tidehaven.Game.Story;

/// <summary>
/// A name a cinematic step points at (a button to highlight). It registers when it starts and leaves the register
/// when destroyed, so "already registered" means a live marker from an earlier build.
/// </summary>
public class CinematicIdentifier : Component
{
    static readonly List<CinematicIdentifier> registered = new();

    public string identifier = "";

    protected override void OnStart()
    {
        if (!registered.Contains(this)) registered.Add(this);
        // First come keeps the name in the executor's register.
        CinematicSystem.instance?.cinematicIdentifiers.TryAdd(identifier, this);
    }

    protected override void OnDestroy()
    {
        registered.Remove(this);
        if (CinematicSystem.instance is { } system && system.cinematicIdentifiers.TryGetValue(identifier, out var held) && held == this)
            system.cinematicIdentifiers.Remove(identifier);
    }

    /// <summary>Whether a live marker with this identifier has started.</summary>
    public static bool IsRegistered(string identifier)
    {
        registered.RemoveAll(m => !m.Exists());
        return registered.Exists(m => m.identifier == identifier);
    }

    /// <summary>The first live marker with this identifier, or null.</summary>
    public static CinematicIdentifier? Get(string identifier)
    {
        registered.RemoveAll(m => !m.Exists());
        return registered.Find(m => m.identifier == identifier);
    }

    /// <summary>Adds a marker to <paramref name="target"/>; it registers when it starts.</summary>
    public static CinematicIdentifier Mark(SceneObject target, string identifier)
    {
        var marker = target.AddComponent<CinematicIdentifier>();
        marker.identifier = identifier;
        return marker;
    }
}
