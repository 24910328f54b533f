using Tidehaven.Engine;
using Tidehaven.Game.Core;

namespace Tidehaven.Game.Story;

/// <summary>The NPC dialogue states that are enabled now, in the order they were enabled.</summary>
public class NPCs : Component
{
    static NPCs? _instance;

    public static NPCs? instance => Singleton.Find(ref _instance, includeInactive: true);

    [NonSerialized] public List<NpcSettings> npcs = new();

    protected override void OnCreate() => _instance = this;

    /// <summary>A new list of the NPCs of <paramref name="map"/>, in registry order.</summary>
    public List<NpcSettings> GetNpcs(Types.Maps map)
    {
        var found = new List<NpcSettings>();
        foreach (var npc in npcs)
            if (npc.Exists() && npc.map == map) found.Add(npc);
        return found;
    }

    /// <summary>The first NPC whose object name, unique id or timeline is exactly <paramref name="name"/>, tested in that order for each.</summary>
    public NpcSettings? GetNpc(string name)
    {
        foreach (var npc in npcs)
        {
            if (!npc.Exists()) continue;
            if (npc.Name == name || npc.uniqueID == name || npc.dialogueTimeline == name) return npc;
        }
        return null;
    }
}
