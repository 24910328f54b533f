using Tidehaven.Engine;

namespace Tidehaven.Game.Story;

/// <summary>
/// A name a cinematic step points at (a button to highlight, an element whose active state it waits for). The
/// first marker of a name to start holds it until it is destroyed; a later one of the same name is never
/// registered, not even once the first has gone.
/// </summary>
public class CinematicIdentifier : Component
{
    // The markers that hold their names: the executor's register may not exist yet when a marker starts (a card
    // built before the boot scene's managers), so the names are kept here as well.
    static readonly Dictionary<string, CinematicIdentifier> held = new();

    public string identifier = "";
    /// <summary>An authoring reference; nothing reads it.</summary>
    public Canvas? canvas;
    /// <summary>True once this marker holds its name.</summary>
    [NonSerialized] public bool addeded;

    protected override void OnStart()
    {
        if (addeded) return;
        if (Get(identifier) is not null) return;
        var system = CinematicSystem.instance;
        if (system is not null && system.cinematicIdentifiers.TryGetValue(identifier, out var other) && other.Exists()) return;
        held[identifier] = this;
        if (system is not null) system.cinematicIdentifiers[identifier] = this;
        addeded = true;
    }

    protected override void OnDestroy()
    {
        if (!addeded) return;
        if (held.TryGetValue(identifier, out var mine) && mine == this) held.Remove(identifier);
        if (CinematicSystem.instance is { } system && system.cinematicIdentifiers.TryGetValue(identifier, out var entry) && entry == this)
            system.cinematicIdentifiers.Remove(identifier);
    }

    /// <summary>Whether a live marker holds this name.</summary>
    public static bool IsRegistered(string identifier) => Get(identifier) is not null;

    /// <summary>The live marker that holds this name, or null.</summary>
    public static CinematicIdentifier? Get(string identifier)
    {
        if (!held.TryGetValue(identifier, out var marker)) return null;
        if (marker.Exists()) return marker;
        held.Remove(identifier);
        return null;
    }

    /// <summary>Adds a marker to <paramref name="target"/>; it registers when it starts.</summary>
    public static CinematicIdentifier Mark(SceneObject target, string identifier)
    {
        var marker = target.AddComponent<CinematicIdentifier>();
        marker.identifier = identifier;
        return marker;
    }
}
