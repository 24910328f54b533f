using Tidehaven.Engine;
using Tidehaven.Game.Core;
using Tidehaven.Game.Persistence;

namespace Tidehaven.Game.World;

/// <summary>
/// The registry of story flags. For now the least the loader reads: the authored flags, looked up by name without
/// regard to case, and their stored states; the flag-driven world objects come with the world.
/// </summary>
public class WorldChange : SaveLoad
{
    static WorldChange? _instance;

    public static WorldChange? instance => Singleton.Find(ref _instance, includeInactive: true);

    /// <summary>Every flag, in authored order: a flag's place in the list is its stored identity.</summary>
    public List<WorldBool> worldChanges = new();
    [NonSerialized] public bool loaded;

    protected override void OnCreate() => _instance = this;

    /// <summary>The first flag of that name in any letter case; none, with a logged line, when there is none.</summary>
    public WorldBool? GetWorldChange(string tag)
    {
        var lower = tag.ToLowerInvariant();
        foreach (var flag in worldChanges)
            if (flag.tag.ToLowerInvariant() == lower) return flag;
        Log.Error("Cant find a World Change with tag: " + tag);
        return null;
    }

    public void SetWorldChange(string tag, bool state)
    {
        if (GetWorldChange(tag) is { } flag) flag.state = state;
    }

    public override void save()
    {
        if (!loaded) return;
        for (int i = 0; i < worldChanges.Count; i++)
            SecurePrefs.instance?.set("world_change_" + i + "=", worldChanges[i].state ? 1 : 0);
    }

    public override void load()
    {
        for (int i = 0; i < worldChanges.Count; i++)
            worldChanges[i].state = (SecurePrefs.instance?.getInt("world_change_" + i + "=") ?? 0) == 1;
        loaded = true;
        if (Global.instance is { disableTutorial: true }) SetWorldChange("Mostrar Botao do Mapa", true);
    }
}
