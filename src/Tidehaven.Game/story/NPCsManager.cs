using System.Numerics;
using Tidehaven.Engine;
using Tidehaven.Game.Core;
using Tidehaven.Game.Island;
using Tidehaven.Game.World.Players;

namespace Tidehaven.Game.Story;

/// <summary>
/// The scene's NPCs: brought back before a cinematic, and switched off far from the player and on again near.
/// </summary>
public class NPCsManager : Component
{
    static NPCsManager? _instance;

    /// <summary>The first active manager in the loaded scenes, kept once found.</summary>
    public static NPCsManager? instance => Singleton.Find(ref _instance, includeInactive: false);

    public List<NpcController?> npcs = new();
    /// <summary>Seconds of game time between two distance passes the scene runs; 0 runs none.</summary>
    public float checkDistanceEvery;

    [NonSerialized] float sinceCheck;

    /// <summary>Beyond this the distance pass switches an NPC off; at it or nearer, on.</summary>
    public const float NearDistance = 30f;

    protected override void OnUpdate()
    {
        if (checkDistanceEvery <= 0f) return;
        sinceCheck += Engine.Time.DeltaTime;
        if (sinceCheck < checkDistanceEvery) return;
        sinceCheck = 0f;
        CheckNPCsDistance();
    }

    /// <summary>Activates every listed NPC but the cinematic ones, whose scenes show them themselves.</summary>
    public void SetNPCsToDefault()
    {
        foreach (var npc in npcs)
        {
            // A destroyed entry is the distance pass's to remove.
            if (npc.OrNull() is not { } n) continue;
            if (!n.Owner.Name.Contains("CINEMATIC", StringComparison.Ordinal)) n.Owner.SetActive(true);
        }
    }

    /// <summary>One pass of the distance test.</summary>
    public void CheckNPCsDistance()
    {
        if (CinematicSystem.instance is { isOnCinematic: true, freePlayer: false }) return;
        if (npcs.Count == 0) return;
        // Scenes without an island edit screen (the harbour, the coast) count it as closed.
        if (EditMapManager.instance is { } edit && edit.IsOpen()) return;
        var playerAgent = Player.instance?.agent.OrNull();
        for (int i = 0; i < npcs.Count; i++)
        {
            if (npcs[i].OrNull() is not { } npc)
            {
                npcs.RemoveAt(i);
                return;
            }
            if (npc.isCinematicNpc || playerAgent is null) continue;
            var at = npc.agent.OrNull()?.Owner.Position ?? npc.Owner.Position;
            float d = Vector3.Distance(at, playerAgent.Owner.Position);
            var o = npc.Owner;
            if (o.ActiveSelf && d > NearDistance) o.SetActive(false);
            else if (!o.ActiveSelf && d <= NearDistance) o.SetActive(true);
        }
    }
}
